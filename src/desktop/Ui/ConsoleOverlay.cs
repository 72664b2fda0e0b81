/*
 * Write stores log entries in a ring that overwrites its oldest entry once full, and Draw walks
 * the ring backwards from the newest, filling the panel from the bottom up. Layout and time stamp
 * are built when an entry is first drawn and stay with it until it is overwritten. Draw does not
 * check Visible, so that is up to the caller, and the font must be loaded first because the
 * measured widths are kept.
 */
using System.Globalization;
using System.Numerics;
using KnifeOrbit.Platform;
using Raylib_cs;

namespace KnifeOrbit.Desktop.Ui;

/// <summary>
/// The in-game console: the latest debug-log lines over the top of the screen, in their rich-text colours,
/// warnings and errors marked. The backquote key shows and hides it.
/// </summary>
internal sealed class ConsoleOverlay : ILogSink
{
    private const int Capacity = 200;
    private const float FontSize = 17f;
    private const float Margin = 10f;

    private static readonly Color background = new(12, 14, 20, 215);
    private static readonly Color infoColor = new(225, 228, 235, 255);
    private static readonly Color warningColor = new(255, 205, 90, 255);
    private static readonly Color errorColor = new(255, 110, 100, 255);
    private static readonly Color timeColor = new(130, 138, 155, 255);

    private readonly Entry[] entries = new Entry[Capacity];
    private int next;
    private int count;

    public bool Visible { get; set; }

    public void Write(in LogEntry entry)
    {
        // Lines are laid out when they are shown, so a hidden console costs nothing per line.
        entries[next] = new Entry(entry, null, null);
        next = (next + 1) % Capacity;
        count = Math.Min(count + 1, Capacity);
    }

    public void Draw(UiFont font, int width, int height)
    {
        var lineHeight = FontSize * 1.25f;
        // Sixteen lines and two margins make 360 pixels, capped at 55 percent of the height: a
        // screen 600 high gets 330.
        var panelHeight = MathF.Min(height * 0.55f, (lineHeight * 16) + (2 * Margin));
        Raylib.DrawRectangle(0, 0, width, (int)panelHeight, background);
        Raylib.DrawRectangle(0, (int)panelHeight, width, 2, new Color(90, 100, 125, 255));

        var y = panelHeight - Margin - lineHeight;
        for (var k = 0; k < count && y >= Margin - 1; k++)
        {
            // The remainder keeps the sign in C#, so Capacity is added to bring it into range:
            // with next at 0, the newest entry is -1, which becomes 199.
            var index = ((next - 1 - k) % Capacity + Capacity) % Capacity;
            // Entry is a struct, so the reference is needed for the layout and stamp to be kept in
            // the array and not in a copy.
            ref var e = ref entries[index];
            e.Layout ??= RichTextLayout.Build(e.Log.Text, font);
            e.Stamp ??= UiFont.Bytes(string.Create(CultureInfo.InvariantCulture, $"{e.Log.Time,8:0.00}"));
            var baseColor = e.Log.Level switch
            {
                LogLevel.Warning => warningColor,
                LogLevel.Error => errorColor,
                _ => infoColor,
            };

            // Several lines of one message stack upwards from the newest.
            var lines = e.Layout.Lines;
            for (var l = lines.Count - 1; l >= 0 && y >= Margin - 1; l--)
            {
                // The stamp belongs to the message's first line, which is drawn last and may not
                // fit.
                if (l == 0)
                {
                    font.Draw(e.Stamp, new Vector2(Margin, y), FontSize, timeColor);
                }

                var x = Margin + (FontSize * 5f);
                foreach (var run in lines[l].Runs)
                {
                    // Colours from the text count only for info lines; warnings and errors keep
                    // their level's colour throughout.
                    var color = run.Color is { } c && e.Log.Level == LogLevel.Info ? UiRenderer.ToColor(c) : baseColor;
                    font.Draw(run.Utf8, new Vector2(x, y), FontSize, color);
                    x += run.Width * FontSize;
                }

                y -= lineHeight;
            }
        }
    }

    private struct Entry(LogEntry log, RichTextLayout? layout, byte[]? stamp)
    {
        public LogEntry Log = log;
        public RichTextLayout? Layout = layout;
        public byte[]? Stamp = stamp;
    }
}
