using System.Globalization;

namespace KnifeOrbit.Platform.Content;

/// <summary>Builds the JSON paths that error messages point at.</summary>
internal static class JsonPaths
{
    public const string Root = "$";

    /// <summary>The field at the top of a file that names its JSON Schema, for editors; the loader passes over it.</summary>
    public const string SchemaField = "$schema";

    public static string Field(string parent, string name)
    {
        foreach (var ch in name)
        {
            if (!char.IsLetterOrDigit(ch) && ch != '_')
            {
                return $"{parent}['{name.Replace("'", "\\'", StringComparison.Ordinal)}']";
            }
        }

        return name.Length == 0 ? $"{parent}['']" : $"{parent}.{name}";
    }

    public static string Index(string parent, int index) =>
        string.Create(CultureInfo.InvariantCulture, $"{parent}[{index}]");
}
