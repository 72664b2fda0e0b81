/*
 * Turns single values into JSON text ready to place in a line: the value's runtime type picks the
 * form, with text quoted by the serializer and fractions written culture-independently.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace KnifeOrbit.App;

/// <summary>Values written into the JSON lines of a headless run.</summary>
internal static class JsonValue
{
    public static string Time(double t) => JsonLinesLogSink.Time(t);

    public static string String(string s) => JsonSerializer.Serialize(s, JsonLinesLogSink.Options);

    /// <summary>
    /// A scene object or component that no longer exists is written as null, like a null reference.
    /// Vectors become arrays, so (1, 0.5) gives [1,0.5]; an unlisted type becomes its quoted
    /// ToString text.
    /// </summary>
    public static string Of<T>(T value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        string s => String(s),
        float f => Number(f),
        double d => Number(d),
        Enum e => String(e.ToString()),
        int or long or short or byte or sbyte or uint or ulong or ushort or decimal =>
            Convert.ToString(value, CultureInfo.InvariantCulture)!,
        Vector2 v => $"[{Number(v.X)},{Number(v.Y)}]",
        Vector3 v => $"[{Number(v.X)},{Number(v.Y)},{Number(v.Z)}]",
        Vector4 v => $"[{Number(v.X)},{Number(v.Y)},{Number(v.Z)},{Number(v.W)}]",
        Quaternion q => $"[{Number(q.X)},{Number(q.Y)},{Number(q.Z)},{Number(q.W)}]",
        Rgba c => $"[{Number(c.R)},{Number(c.G)},{Number(c.B)},{Number(c.A)}]",
        SceneObject o => SceneEntity.Exists(o) ? String(o.Path) : "null",
        Component c => SceneEntity.Exists(c) ? String(c.DisplayName) : "null",
        _ => String(value.ToString() ?? string.Empty),
    };

    /// <summary>
    /// JSON has no literal for NaN or the infinities, so those become quoted strings such as "NaN".
    /// </summary>
    private static string Number(double d) =>
        double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : String(d.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Kept apart from the double overload because widening would expose extra digits: 0.1f gives
    /// 0.1 here, but 0.10000000149011612 as a double.
    /// </summary>
    private static string Number(float f) =>
        float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : String(f.ToString(CultureInfo.InvariantCulture));
}
