/*
 * Draws and measures the editor's strings in one font, whose calls take bytes rather than strings.
 * Measure and Draw fetch those bytes through a cache, and Label, Bar and Wrapped build on these
 * two. Draw rounds its position to whole pixels, so callers may pass fractional ones. Unload lets
 * go of the font and the cache together.
 */
using System.Numerics;
using KnifeOrbit.Desktop.UI;
using Raylib_cs;

namespace KnifeOrbit.Desktop.Editor;

/// <summary>The editor's text: the UI font, with each distinct text turned into bytes once.</summary>
internal sealed class EditorText
{
    private readonly UIFont font = new();
    private readonly Dictionary<string, byte[]> bytes = new(StringComparer.Ordinal);

    public void Load() => font.Load();

    public void Unload()
    {
        font.Unload();
        bytes.Clear();
    }

    public float Measure(string value, float size) => font.Measure(Bytes(value), size);

    public void Draw(string value, Vector2 at, float size, Color color) =>
        font.Draw(Bytes(value), new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, color);

    /// <summary>A text on a rounded backing, for readouts over the level.</summary>
    public void Label(string value, Vector2 at, float size, Color color, Color back)
    {
        var w = Measure(value, size);
        Raylib.DrawRectangleRounded(new Rectangle(at.X - 4, at.Y - 2, w + 8, size + 4), 0.3f, 4, back);
        Draw(value, at, size, color);
    }

    /// <summary>A line of text on a panel-coloured bar.</summary>
    public void Bar(Rectangle box, string value, float scale)
    {
        Raylib.DrawRectangleRec(box, EditorColours.Panel);
        // Half the height left over by the text goes above it: in a box 24 high at scale 1, the
        // text starts 5 down.
        Draw(value, new Vector2(box.X + (8 * scale), box.Y + ((box.Height - (14 * scale)) / 2)), 14f * scale, EditorColours.Text);
    }

    /// <summary>A text broken at spaces to a width, at most some lines.</summary>
    public void Wrapped(string value, Vector2 at, float width, float size, Color color, int maxLines)
    {
        var line = "";
        var lines = 0;
        foreach (var word in value.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // The length check lets a word wider than the box stand on a line of its own and run
            // over, instead of drawing an empty line before it.
            if (Measure(next, size) > width && line.Length > 0)
            {
                Draw(line, at + new Vector2(0, lines * size * 1.2f), size, color);
                if (++lines == maxLines)
                {
                    return;
                }

                line = word;
            }
            else
            {
                line = next;
            }
        }

        Draw(line, at + new Vector2(0, lines * size * 1.2f), size, color);
    }

    private byte[] Bytes(string value)
    {
        if (!bytes.TryGetValue(value, out var b))
        {
            // Keeps readouts that change all the time from growing the cache without end: it
            // reaches 513 entries, then the next new text empties it and starts again at one.
            if (bytes.Count > 512)
            {
                bytes.Clear();
            }

            b = UIFont.Bytes(value);
            bytes[value] = b;
        }

        return b;
    }
}
