/*
 * Turns JSON values and .NET types into the short phrases that fill the two halves of a type
 * mismatch message. Found works from the kind of the element that was read, while Expected works
 * from the type of the field to be filled and calls itself for nullable types. Neither throws for
 * an unfamiliar input: each ends in a fallback phrase.
 */
using System.Text.Json;

namespace KnifeOrbit.Platform.Content;

/// <summary>Words for what a file holds, for "expected …, found …" messages.</summary>
internal static class JsonKinds
{
    /// <summary>
    /// A number is quoted as written in the file, so 1e3 stays 1e3.
    /// </summary>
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

    public static string Expected(Type type)
    {
        // Unwrapped first because int? equals none of the types tested below; it gives "an integer
        // or null".
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return Expected(underlying) + " or null";
        }

        if (type == typeof(bool))
        {
            return "true or false";
        }

        if (type == typeof(string))
        {
            return "a string";
        }

        if (IsInteger(type))
        {
            return "an integer";
        }

        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            return "a number";
        }

        if (type.IsEnum)
        {
            return "one of " + string.Join(", ", Enum.GetNames(type));
        }

        // Matched by simple name, so a type of the same name in any namespace gets the same
        // phrase.
        return type.Name switch
        {
            "Vector2" => "an array of 2 numbers",
            "Vector3" => "an array of 3 numbers",
            "Vector4" => "an array of 4 numbers",
            "Quaternion" => "an array of 3 numbers (Euler degrees)",
            "Rgba" => "a colour ([r, g, b], [r, g, b, a] or \"#RRGGBB\")",
            _ => type.Name,
        };
    }

    public static bool IsInteger(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) ||
        type == typeof(sbyte) || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort);

    /// <summary>
    /// The cut keeps 37 characters plus three dots, so the result never exceeds 40.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
