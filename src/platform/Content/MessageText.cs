using System.Globalization;
using System.Text;

namespace KnifeOrbit.Platform.Content;

/// <summary>
/// Makes a message about a file fit on one readable line: control characters are escaped, so a value holding
/// a newline cannot break the line, and a quoted value longer than a few words is cut short, so a broken
/// value never quotes the rest of the file.
/// </summary>
public static class MessageText
{
    /// <summary>The most characters of a quoted value a message keeps.</summary>
    public const int MaxQuoted = 60;

    /// <summary>The most characters a whole problem keeps.</summary>
    public const int MaxProblem = 400;

    public static string Clean(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var escaped = Escape(text);
        var shortened = ShortenQuoted(escaped);
        return shortened.Length <= MaxProblem ? shortened : shortened[..(MaxProblem - 1)] + "…";
    }

    private static string Escape(string text)
    {
        var clean = true;
        foreach (var c in text)
        {
            if (char.IsControl(c) || char.IsSurrogate(c) && !char.IsHighSurrogate(c) && !char.IsLowSurrogate(c))
            {
                clean = false;
                break;
            }
        }

        if (clean)
        {
            return text;
        }

        var b = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            _ = c switch
            {
                '\n' => b.Append("\\n"),
                '\r' => b.Append("\\r"),
                '\t' => b.Append("\\t"),
                '\0' => b.Append("\\0"),
                _ when char.IsControl(c) => b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)),
                _ => b.Append(c),
            };
        }

        return b.ToString();
    }

    private static string ShortenQuoted(string text)
    {
        StringBuilder? b = null;
        var copied = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var q = text[i];
            if (q is not ('"' or '\''))
            {
                continue;
            }

            // An apostrophe inside a word (the project's) opens no quote.
            if (q == '\'' && i > 0 && i + 1 < text.Length && char.IsLetter(text[i - 1]) && char.IsLetter(text[i + 1]))
            {
                continue;
            }

            var end = text.IndexOf(q, i + 1);
            if (end < 0)
            {
                // An opening quote with no end: whatever follows is the value, and is cut like one.
                end = text.Length;
            }

            if (end - i - 1 > MaxQuoted)
            {
                b ??= new StringBuilder(text.Length);
                b.Append(text, copied, i + 1 - copied).Append(text, i + 1, MaxQuoted - 1).Append('…');
                copied = end;
            }

            i = end;
        }

        return b is null ? text : b.Append(text, copied, text.Length - copied).ToString();
    }
}
