using System.Globalization;
using KnifeOrbit.Platform;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// The in-game console: a log sink that keeps the latest lines, colour tags turned into colours, shown over the
/// game while the host has switched it on. While it is hidden, a corner note counts new errors.
/// </summary>
internal sealed class ConsoleOverlay : ILogSink
{
    private const int Capacity = 200;
    private const int FontSize = 18;
    private const int LineHeight = FontSize + 4;

    private static readonly Color defaultText = new(235, 235, 230, 255);
    private static readonly Color warningText = new(250, 210, 90, 255);
    private static readonly Color errorText = new(255, 120, 110, 255);

    private readonly Line[] lines = new Line[Capacity];
    private int start;
    private int count;
    private int unseenErrors;
    private string errorNote = string.Empty;
    private int errorNoteCount = -1;

    public bool Visible { get; set; }

    public void Write(in LogEntry entry)
    {
        var prefix = string.Create(CultureInfo.InvariantCulture, $"[{entry.Time:0.00}] ");
        var line = new Line(prefix, entry.Level, RichText.Parse(entry.Text));
        if (count == Capacity)
        {
            lines[start] = line;
            start = (start + 1) % Capacity;
        }
        else
        {
            lines[(start + count) % Capacity] = line;
            count++;
        }

        if (entry.Level == LogLevel.Error && !Visible)
        {
            unseenErrors++;
        }
    }

    /// <summary>Shows or hides the console (the window's backquote key); opening it counts every error as read.</summary>
    public void Toggle()
    {
        Visible = !Visible;
        unseenErrors = 0;
    }

    public void Draw(int width, int height)
    {
        if (Visible)
        {
            DrawPanel(width, height);
        }
        else if (unseenErrors > 0)
        {
            DrawErrorNote(width, height);
        }
    }

    private void DrawPanel(int width, int height)
    {
        var panelHeight = height / 2;
        var top = height - panelHeight;
        Raylib.DrawRectangle(0, top, width, panelHeight, new Color(12, 14, 20, 215));
        Raylib.DrawText("console  ( ` to close )", 10, top + 6, FontSize, new Color(150, 160, 180, 255));
        var fit = Math.Max(0, (panelHeight - LineHeight - 12) / LineHeight);
        var shown = Math.Min(fit, count);
        var y = height - 8 - (shown * LineHeight);
        for (var i = count - shown; i < count; i++)
        {
            DrawLine(lines[(start + i) % Capacity], y);
            y += LineHeight;
        }
    }

    private static void DrawLine(Line line, int y)
    {
        var x = 10;
        Raylib.DrawText(line.Prefix, x, y, FontSize, new Color(130, 140, 160, 255));
        x += Raylib.MeasureText(line.Prefix, FontSize);
        var levelColor = line.Level switch
        {
            LogLevel.Error => errorText,
            LogLevel.Warning => warningText,
            _ => defaultText,
        };
        foreach (var span in line.Spans)
        {
            var color = span.Color is { } c ? Readable(c) : levelColor;
            Raylib.DrawText(span.Text, x, y, FontSize, color);
            x += Raylib.MeasureText(span.Text, FontSize);
        }
    }

    // Tag colours such as pure blue are hard to read on the dark panel: lift them towards white.
    private static Color Readable(Rgba c) => Colors.ToColor(Rgba.Lerp(c, Rgba.White, 0.35f) with { A = 1f });

    private void DrawErrorNote(int width, int height)
    {
        if (errorNoteCount != unseenErrors)
        {
            errorNoteCount = unseenErrors;
            errorNote = string.Create(CultureInfo.InvariantCulture, $"{unseenErrors} error{(unseenErrors == 1 ? string.Empty : "s")} in the log: press ` to read");
        }

        var w = Raylib.MeasureText(errorNote, FontSize);
        var top = height - FontSize - 18;
        Raylib.DrawRectangle(width - w - 24, top, w + 16, FontSize + 10, new Color(60, 16, 16, 200));
        Raylib.DrawText(errorNote, width - w - 16, top + 5, FontSize, errorText);
    }

    private readonly record struct Line(string Prefix, LogLevel Level, List<RichText.Span> Spans);
}
