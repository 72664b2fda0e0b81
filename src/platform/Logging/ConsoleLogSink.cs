using System.Globalization;
using System.Text;

namespace KnifeOrbit.Platform.Logging;

/// <summary>
/// Writes lines to a text writer. Colour tags become terminal colours when the output is a terminal and are
/// kept exactly as written otherwise, so that tools reading the output see the system's own texts. A log file
/// also keeps each line's detail (a failure's stack trace), indented under it; the console shows the line only.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Characters of a line the buffer holds from the start; longer lines grow it once.</summary>
    private const int LineRoom = 512;

    private readonly TextWriter writer;
    private readonly bool colour;
    private readonly bool details;
    private readonly StringBuilder line = new(LineRoom);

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
        // Made in a kept buffer and written whole: a line logged in play costs nothing once the buffer is large
        // enough, and stays one write for a shared console.
        line.Clear();
        line.Append(CultureInfo.InvariantCulture, $"[{entry.Time,8:0.000}] {prefix}{text}");
        writer.WriteLine(line);
        if (details && entry.Detail is { } detail)
        {
            foreach (var line in detail.Split('\n'))
            {
                writer.WriteLine("    " + line.TrimEnd('\r').TrimStart());
            }
        }
    }
}
