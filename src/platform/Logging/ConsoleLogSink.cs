namespace KnifeOrbit.Platform.Logging;

/// <summary>
/// Writes lines to a text writer. Colour tags become terminal colours when the output is a terminal and are
/// kept exactly as written otherwise, so that tools reading the output see the system's own texts. A log file
/// also keeps each line's detail (a failure's stack trace), indented under it; the console shows the line only.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter writer;
    private readonly bool colour;
    private readonly bool details;

    public ConsoleLogSink(TextWriter writer, bool colour, bool details = false)
    {
        this.writer = writer;
        this.colour = colour;
        this.details = details;
    }

    public static ConsoleLogSink ForStandardOutput() => new(Console.Out, !Console.IsOutputRedirected);

    public void Write(in LogEntry entry)
    {
        var prefix = entry.Level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => string.Empty,
        };
        var text = colour ? RichText.ToAnsi(entry.Text) : entry.Text;
        writer.WriteLine(FormattableString.Invariant($"[{entry.Time,8:0.000}] {prefix}{text}"));
        if (details && entry.Detail is { } detail)
        {
            foreach (var line in detail.Split('\n'))
            {
                writer.WriteLine("    " + line.TrimEnd('\r').TrimStart());
            }
        }
    }
}
