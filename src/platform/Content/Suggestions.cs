/*
 * Ranks known names by edit distance to a misspelt one, ignoring case, and words the best of them
 * as the tail of an error message.
 */
namespace KnifeOrbit.Platform.Content;

/// <summary>"Did you mean" candidates for misspelt names.</summary>
internal static class Suggestions
{
    public static IReadOnlyList<string> Closest(string name, IEnumerable<string> candidates)
    {
        // The tolerance grows with the name: up to 8 letters allow 2 edits, 12 letters allow 4.
        var limit = Math.Max(2, name.Length / 3);
        return candidates
            .Select(c => (Name: c, Distance: string.Equals(c, name, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(c.ToLowerInvariant(), name.ToLowerInvariant())))
            .Where(c => c.Distance <= limit)
            .OrderBy(c => c.Distance)
            .ThenBy(c => c.Name, StringComparer.Ordinal)
            .Take(3)
            .Select(c => c.Name)
            .ToList();
    }

    /// <summary>Adds "; did you mean A or B?" when there is a close candidate.</summary>
    public static string DidYouMean(string name, IEnumerable<string> candidates)
    {
        var close = Closest(name, candidates);
        return close.Count == 0 ? string.Empty : $"; did you mean {string.Join(" or ", close)}?";
    }

    /// <summary>
    /// Counts the insertions, deletions and substitutions between two strings, keeping only two
    /// rows of the table. Swapped letters cost 2, so "knief" is still within reach of "knife".
    /// </summary>
    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }

            (previous, current) = (current, previous);
        }

        // The rows were swapped after the last pass, so the finished one is in previous; with an
        // empty first string it is still the initial row, giving b's length.
        return previous[b.Length];
    }
}
