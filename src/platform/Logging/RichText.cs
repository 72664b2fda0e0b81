/*
 * Turns tagged log text into plain text, colour runs or terminal escape sequences. One generated
 * pattern decides what counts as a tag: Strip deletes its matches, while Parse walks them with a
 * stack of colours, and ToAnsi renders the runs that Parse returns. Text the pattern does not
 * match, such as an unknown tag, stays in as written.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace KnifeOrbit.Platform.Logging;

/// <summary>Rich-text colour tags such as &lt;color=red&gt;…&lt;/color&gt; and &lt;color=#FF8800&gt;.</summary>
public static partial class RichText
{
    /// <summary>One run of text in one colour (null: the default colour).</summary>
    public readonly record struct Span(string Text, Rgba? Color);

    public static string Strip(string text) => TagPattern().Replace(text, string.Empty);

    /// <summary>Splits the text into runs by colour, honouring nested tags.</summary>
    public static List<Span> Parse(string text)
    {
        var spans = new List<Span>();
        var stack = new Stack<Rgba?>();
        Rgba? current = null;
        var last = 0;
        foreach (Match m in TagPattern().Matches(text))
        {
            // Adjacent tags have no text between them, so no empty run is added.
            if (m.Index > last)
            {
                spans.Add(new Span(text[last..m.Index], current));
            }

            if (m.Groups["close"].Success)
            {
                // Closing b, i and size tags land here too, but only colour openings push, so only
                // colour closings may pop.
                if (m.Value.StartsWith("</color", StringComparison.OrdinalIgnoreCase))
                {
                    // A stray closing tag finds the stack empty and falls back to the default
                    // colour.
                    current = stack.Count > 0 ? stack.Pop() : null;
                }
            }
            else if (m.Groups["color"].Success)
            {
                // Pushed even when the colour turns out unknown, so that its closing tag pops its
                // own entry and not an outer one's.
                stack.Push(current);
                current = ParseColor(m.Groups["color"].Value) ?? current;
            }

            last = m.Index + m.Length;
        }

        if (last < text.Length)
        {
            spans.Add(new Span(text[last..], current));
        }

        return spans;
    }

    /// <summary>The text with colour tags turned into 24-bit terminal colours and other tags removed.</summary>
    public static string ToAnsi(string text)
    {
        var sb = new StringBuilder();
        foreach (var span in Parse(text))
        {
            if (span.Color is { } c)
            {
                // The cast truncates, so 0.5 becomes 127. Each run ends with a reset, which keeps
                // its colour out of the text that follows.
                sb.Append(FormattableString.Invariant(
                    $"\u001b[38;2;{(int)(c.R * 255)};{(int)(c.G * 255)};{(int)(c.B * 255)}m{span.Text}\u001b[0m"));
            }
            else
            {
                sb.Append(span.Text);
            }
        }

        return sb.ToString();
    }

    public static Rgba? ParseColor(string value)
    {
        value = value.Trim().Trim('"');
        if (value.StartsWith('#'))
        {
            var hex = value[1..];
            if (hex.Length is 6 or 8 && uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out var v))
            {
                if (hex.Length == 6)
                {
                    // Six digits carry no alpha, so an opaque one is appended: FF8800 becomes
                    // FF8800FF, and both lengths unpack alike below.
                    v = (v << 8) | 0xFF;
                }

                return new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            }

            return null;
        }

        return value.ToLowerInvariant() switch
        {
            "red" => new Rgba(1, 0, 0),
            "green" => new Rgba(0, 0.5f, 0),
            "lime" => new Rgba(0, 1, 0),
            "blue" => new Rgba(0, 0, 1),
            "yellow" => new Rgba(1, 1, 0),
            "orange" => new Rgba(1, 0.65f, 0),
            "white" => new Rgba(1, 1, 1),
            "black" => new Rgba(0, 0, 0),
            "grey" or "gray" => new Rgba(0.5f, 0.5f, 0.5f),
            "cyan" or "aqua" => new Rgba(0, 1, 1),
            "magenta" or "fuchsia" => new Rgba(1, 0, 1),
            "purple" => new Rgba(0.5f, 0, 0.5f),
            "brown" => new Rgba(0.65f, 0.16f, 0.16f),
            _ => null,
        };
    }

    /// <summary>
    /// Opening b, i and size tags set neither named group, so Parse drops them and leaves the
    /// colour alone.
    /// </summary>
    [GeneratedRegex(@"<(?:(?<close>/)(?:color|b|i|size)\s*>|color=(?<color>[^>]+)>|(?:b|i|size=[^>]+)>)", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();
}
