using System.Text.RegularExpressions;

namespace KnifeOrbit.Platform.Content;

/// <summary>A checked scene file: its root objects and the warning and error lines it is known to log.</summary>
public sealed class ScenePlan
{
    internal ScenePlan(string file, List<ObjectPlan> objects, IReadOnlyList<string> expectedLog)
    {
        File = file;
        Objects = objects;
        ExpectedLog = expectedLog;
    }

    public string File { get; }

    /// <summary>Warnings and errors the scene logs on purpose (exact texts, '*' matching any run of characters);
    /// the smoke test of every scene accepts these and fails on any other.</summary>
    public IReadOnlyList<string> ExpectedLog { get; }

    internal List<ObjectPlan> Objects { get; }

    /// <summary>The names of every object the scene builds, those of its template instances' trees included.</summary>
    public IReadOnlySet<string> ObjectNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in Objects)
        {
            o.CollectNames(names);
        }

        return names;
    }

    /// <summary>True when a warning or error with this text is one the scene declares it logs.</summary>
    public bool Expects(string text)
    {
        foreach (var pattern in ExpectedLog)
        {
            if (pattern.Contains('*', StringComparison.Ordinal)
                ? Regex.IsMatch(text, "^" + string.Join(".*", pattern.Split('*').Select(Regex.Escape)) + "$", RegexOptions.Singleline)
                : pattern == text)
            {
                return true;
            }
        }

        return false;
    }
}
