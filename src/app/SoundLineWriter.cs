using System.Globalization;

namespace KnifeOrbit.App;

/// <summary>
/// Writes <c>{"t":…,"frame":…,"sound":"…"}</c> for each sound a headless run plays, in the same form as the
/// other JSON lines; sounds play often, so a line is written from a reused buffer.
/// </summary>
internal sealed class SoundLineWriter
{
    private readonly TextWriter output;
    private readonly GameTime time;
    private readonly Dictionary<string, string> quoted = new(StringComparer.Ordinal);
    private readonly char[] number = new char[32];

    public SoundLineWriter(TextWriter output, GameTime time)
    {
        this.output = output;
        this.time = time;
    }

    public void Write(string name)
    {
        if (!quoted.TryGetValue(name, out var json))
        {
            json = JsonValue.String(name);
            quoted[name] = json;
        }

        output.Write("{\"t\":");
        Number(Math.Round(time.NowPrecise, 4), "0.####");
        output.Write(",\"frame\":");
        Number(time.FrameCount, null);
        output.Write(",\"sound\":");
        output.Write(json);
        output.Write('}');
        output.WriteLine();
    }

    private void Number<T>(T value, string? format)
        where T : ISpanFormattable
    {
        if (value.TryFormat(number, out var written, format, CultureInfo.InvariantCulture))
        {
            output.Write(number, 0, written);
        }
    }
}
