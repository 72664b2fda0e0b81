namespace KnifeOrbit.Platform.Content;

/// <summary>
/// A finding in content that still runs, in a way its designer may not expect: the file, the JSON path and
/// what happens. The message is the one line <c>check</c> prints and a run logs:
/// <c>scenes/level01.json: $: warning: KnivesRing on 'Ring': …</c>.
/// </summary>
public sealed record ContentWarning(string File, string JsonPath, string Problem)
{
    public string Message => $"{MessageText.Clean(File)}: {MessageText.Clean(JsonPath)}: warning: {MessageText.Clean(Problem)}";

    public override string ToString() => Message;
}
