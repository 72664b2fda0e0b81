using System.Globalization;
using System.Numerics;
using KnifeOrbit.Desktop.UI;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// The in-game console: a log sink that keeps the latest lines, colour tags turned into colours, shown over the
/// game while the host has switched it on, in the UI's font. It keeps clear of the bottom strip where the
/// debug line with the frame rate stands. While it is hidden, a corner note counts new errors.
/// </summary>
internal sealed class ConsoleOverlay : ILogSink
{
    private const int Capacity = 200;
    private const int FontSize = 18;
    private const int LineHeight = FontSize + 4;

    // The debug line (frame rate, object count) is drawn in this strip at the bottom of the window.
    private const int BottomStrip = FontSize + 14;

    private static readonly byte[] title = UIFont.Bytes("console  ( ` to close )");

    private static readonly Color defaultText = new(235, 235, 230, 255);
    private static readonly Color warningText = new(250, 210, 90, 255);
    private static readonly Color errorText = new(255, 120, 110, 255);

    private readonly Line[] lines = new Line[Capacity];
    private int start;
    private int count;
    private int unseenErrors;
    private byte[] errorNote = [0];
    private int errorNoteCount = -1;

    public bool Visible { get; set; }

    public void Write(in LogEntry entry)
    {
        var prefix = string.Create(CultureInfo.InvariantCulture, $"[{entry.Time:0.00}] ");
        var spans = RichText.Parse(entry.Text);
        var texts = new byte[spans.Count][];
        var colors = new Rgba?[spans.Count];
        for (var i = 0; i < spans.Count; i++)
        {
            texts[i] = UIFont.Bytes(spans[i].Text);
            colors[i] = spans[i].Color;
        }

        var line = new Line(UIFont.Bytes(prefix), entry.Level, texts, colors);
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
        var font = UIRenderer.Font;
        font.Load();
        var bottom = height - BottomStrip;
        var panelHeight = height / 2;
        var top = bottom - panelHeight;
        Raylib.DrawRectangle(0, top, width, panelHeight, new Color(12, 14, 20, 215));
        font.Draw(title, new Vector2(10, top + 6), FontSize, new Color(150, 160, 180, 255));
        var fit = Math.Max(0, (panelHeight - LineHeight - 12) / LineHeight);
        var shown = Math.Min(fit, count);
        var y = bottom - 8 - (shown * LineHeight);
        for (var i = count - shown; i < count; i++)
        {
            DrawLine(font, lines[(start + i) % Capacity], y);
            y += LineHeight;
        }
    }

    private static void DrawLine(UIFont font, Line line, int y)
    {
        var x = 10f;
        font.Draw(line.Prefix, new Vector2(x, y), FontSize, new Color(130, 140, 160, 255));
        x += font.Measure(line.Prefix, FontSize) + UIFont.Spacing(FontSize);
        var levelColor = line.Level switch
        {
            LogLevel.Error => errorText,
            LogLevel.Warning => warningText,
            _ => defaultText,
        };
        for (var i = 0; i < line.Texts.Length; i++)
        {
            var color = line.Colors[i] is { } c ? Readable(c) : levelColor;
            font.Draw(line.Texts[i], new Vector2(x, y), FontSize, color);
            x += font.Measure(line.Texts[i], FontSize) + UIFont.Spacing(FontSize);
        }
    }

    // Tag colours such as pure blue are hard to read on the dark panel: lift them towards white.
    private static Color Readable(Rgba c) => Colors.ToColor(Rgba.Lerp(c, Rgba.White, 0.35f) with { A = 1f });

    private void DrawErrorNote(int width, int height)
    {
        if (errorNoteCount != unseenErrors)
        {
            errorNoteCount = unseenErrors;
            errorNote = UIFont.Bytes(string.Create(CultureInfo.InvariantCulture, $"{unseenErrors} error{(unseenErrors == 1 ? string.Empty : "s")} in the log: press ` to read"));
        }

        var font = UIRenderer.Font;
        font.Load();
        var bytes = errorNote;
        var w = (int)font.Measure(bytes, FontSize);
        var top = height - BottomStrip - FontSize - 14;
        Raylib.DrawRectangle(width - w - 24, top, w + 16, FontSize + 10, new Color(60, 16, 16, 200));
        font.Draw(bytes, new Vector2(width - w - 16, top + 5), FontSize, errorText);
    }

    private readonly record struct Line(byte[] Prefix, LogLevel Level, byte[][] Texts, Rgba?[] Colors);
}
