/*
 * Turns a JSON element into a short phrase by switching on its ValueKind, with string values
 * passing through Shorten before they are quoted.
 */
using System.Text.Json;

namespace KnifeOrbit.Platform.Content;

/// <summary>Words for what a file holds, for "expected …, found …" messages.</summary>
internal static class JsonKinds
{
    public static string Found(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"a string \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"a number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => e.GetArrayLength() == 0 ? "an empty array" : $"an array of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// A 41-character string keeps its first 37 characters plus three dots, so the result is at
    /// most 40 long.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
