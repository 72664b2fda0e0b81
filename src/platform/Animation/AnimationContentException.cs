/*
 * Carries a content error both as one message line, which Animator logs, and as separate parts
 * that a caller can inspect.
 */
namespace KnifeOrbit.Platform.Animation;

/// <summary>A controller or clip file that cannot be used; the message reads "file: json-path: what is wrong".</summary>
public sealed class AnimationContentException : Exception
{
    public AnimationContentException(string file, string path, string problem)
        : base($"{Content.MessageText.Clean(file)}: {Content.MessageText.Clean(path)}: {Content.MessageText.Clean(problem)}")
    {
        // The parts keep the arguments as given; only the message text goes through Clean.
        File = file;
        JsonPath = path;
        Problem = problem;
    }

    /// <summary>
    /// With no location given, the parts are empty strings, not null.
    /// </summary>
    public AnimationContentException()
    {
        File = JsonPath = Problem = string.Empty;
    }

    public AnimationContentException(string message)
        : base(message)
    {
        File = JsonPath = Problem = string.Empty;
    }

    public AnimationContentException(string message, Exception inner)
        : base(message, inner)
    {
        File = JsonPath = Problem = string.Empty;
    }

    public string File { get; }

    public string JsonPath { get; }

    public string Problem { get; }
}
