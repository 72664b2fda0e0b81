/*
 * Turns JSON elements into typed, range-checked values, and stops at the first mistake by throwing
 * the exception that Fail builds from the file name, the JSON path and the problem. Readers that
 * take a field name get the parent's path and append the name to it; the others get the path of
 * the value itself. A missing optional field yields the caller's fallback, which is not
 * range-checked. Callers establish that a parent is an object first, because looking up or
 * enumerating properties on another kind throws an InvalidOperationException without a path.
 */
using System.Globalization;
using System.Text.Json;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Platform.Audio;

/// <summary>Reads typed fields of a sound file and reports mistakes as "file: json-path: what is wrong".</summary>
internal readonly struct SoundFields
{
    private readonly string file;

    public SoundFields(string file)
    {
        this.file = file;
    }

    public ContentException Fail(string path, string problem) => new(file, path, problem);

    public JsonElement Object(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Object ? e : throw Fail(path, $"expected an object, found {JsonKinds.Found(e)}");

    public JsonElement Array(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Array ? e : throw Fail(path, $"expected an array, found {JsonKinds.Found(e)}");

    /// <summary>
    /// Names are compared with case, so "Volume" is refused where "volume" is valid.
    /// </summary>
    public void OnlyKnown(JsonElement e, string path, string what, params string[] names)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (System.Array.IndexOf(names, p.Name) < 0)
            {
                throw Fail(JsonPaths.Field(path, p.Name), $"unknown field of {what}; valid fields: {string.Join(", ", names)}");
            }
        }
    }

    /// <summary>
    /// An explicit JSON null comes back as an element of kind Null, not as a missing field, so it
    /// fails the type checks instead of taking the fallback.
    /// </summary>
    public JsonElement? Optional(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) ? v : null;

    public JsonElement Required(JsonElement e, string path, string name) =>
        Optional(e, name) ?? throw Fail(JsonPaths.Field(path, name), "missing");

    public float Number(JsonElement e, string path, float min, float max)
    {
        // The kind is tested first because TryGetDouble throws on a non-number. A literal too
        // large for a double, such as 1e999, can parse as infinity, which IsFinite turns away.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            throw Fail(path, $"expected a number, found {JsonKinds.Found(e)}");
        }

        // The range is tested on the double, before narrowing to float.
        return d >= min && d <= max ? (float)d
            : throw Fail(path, string.Create(CultureInfo.InvariantCulture, $"{e.GetRawText()} is not between {min} and {max}"));
    }

    public float Number(JsonElement parent, string path, string name, float fallback, float min, float max) =>
        Optional(parent, name) is { } v ? Number(v, JsonPaths.Field(path, name), min, max) : fallback;

    public int Integer(JsonElement parent, string path, string name, int fallback, int min, int max)
    {
        if (Optional(parent, name) is not { } v)
        {
            return fallback;
        }

        var p = JsonPaths.Field(path, name);
        // TryGetInt32 returns false for a fraction such as 4.5 and for a value beyond 32 bits, so
        // both end in this error rather than being rounded or wrapped.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
        {
            throw Fail(p, $"expected an integer, found {JsonKinds.Found(v)}");
        }

        return i >= min && i <= max ? i : throw Fail(p, string.Create(CultureInfo.InvariantCulture, $"{i} is not between {min} and {max}"));
    }

    public string String(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail(path, $"expected a string, found {JsonKinds.Found(e)}");

    /// <summary>An enum value by its camel-case name ("lowPass"), any letter case accepted.</summary>
    public T Enum<T>(JsonElement parent, string path, string name, T fallback)
        where T : struct, Enum
    {
        if (Optional(parent, name) is not { } v)
        {
            return fallback;
        }

        var p = JsonPaths.Field(path, name);
        var names = System.Enum.GetNames<T>();
        if (v.ValueKind == JsonValueKind.String)
        {
            var text = v.GetString()!;
            // The text is matched against the declared names because Enum.Parse alone would also
            // accept digits such as "1" and comma-separated lists.
            foreach (var n in names)
            {
                if (string.Equals(n, text, StringComparison.OrdinalIgnoreCase))
                {
                    return System.Enum.Parse<T>(n);
                }
            }
        }

        // Lowers only the first letter, so LowPass is offered as lowPass.
        var valid = string.Join(", ", names.Select(n => char.ToLowerInvariant(n[0]) + n[1..]));
        throw Fail(p, $"expected one of {valid}, found {JsonKinds.Found(v)}");
    }
}
