/*
 * Checks and converts JSON elements for content readers, and reports a value of the wrong shape
 * with its file and path. A reader gets a document from Parse, confirms containers with Object or
 * List, fetches fields with Optional or Required and passes them to the typed methods. Callers
 * supply each path, since an element does not know its own position.
 */
using System.Numerics;
using System.Text.Json;

namespace KnifeOrbit.Platform.Animation;

/// <summary>Reads typed fields of a JSON element and reports mistakes with the file and JSON path.</summary>
internal readonly struct JsonFields
{
    private readonly string file;

    public JsonFields(string file)
    {
        this.file = file;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it in throw expressions
    /// and switch arms.
    /// </summary>
    public AnimationContentException Fail(string path, string problem) => new(file, path, problem);

    public JsonElement Object(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, $"expected an object, found {Describe(e)}");
        }

        return e;
    }

    /// <summary>
    /// Refusing unknown fields makes a misspelt optional field an error instead of a silent
    /// default. Names match by case, and the element must already have passed Object.
    /// </summary>
    public void OnlyKnown(JsonElement e, string path, params string[] names)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(names, p.Name) < 0)
            {
                throw Fail($"{path}.{p.Name}", $"unknown field; valid fields are {string.Join(", ", names)}");
            }
        }
    }

    /// <summary>
    /// An explicit null counts as absent, so Required reports it as "missing". If a field is
    /// repeated, TryGetProperty takes the last one.
    /// </summary>
    public JsonElement? Optional(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;

    public JsonElement Required(JsonElement e, string path, string name) =>
        Optional(e, name) ?? throw Fail($"{path}.{name}", "missing");

    public string String(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            throw Fail(path, $"expected a string, found {Describe(e)}");
        }

        var s = e.GetString()!;
        if (s.Length == 0)
        {
            throw Fail(path, "must not be empty");
        }

        return s;
    }

    public float Number(JsonElement e, string path)
    {
        // The kind is tested first because TryGetSingle throws on anything but a number. The
        // finite check refuses numbers too large for a float, such as 1e39.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var f) || !float.IsFinite(f))
        {
            throw Fail(path, $"expected a number, found {Describe(e)}");
        }

        return f;
    }

    public bool Bool(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(path, $"expected true or false, found {Describe(e)}"),
    };

    public JsonElement List(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Fail(path, $"expected an array, found {Describe(e)}");
        }

        return e;
    }

    public Vector3 Vector(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
        {
            throw Fail(path, $"expected an array of 3 numbers [x, y, z], found {Describe(e)}");
        }

        return new Vector3(Number(e[0], $"{path}[0]"), Number(e[1], $"{path}[1]"), Number(e[2], $"{path}[2]"));
    }

    /// <summary>
    /// Numbers are shown as written in the file, so a refused 1e39 appears as 1e39 and not as
    /// infinity.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// Accepts comments and trailing commas. The caller owns the returned document and must dispose
    /// it, after which its elements can no longer be read.
    /// </summary>
    public static JsonDocument Parse(string file, string text)
    {
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}" : "$";
            throw new AnimationContentException(file, where, $"not valid JSON ({e.Message})");
        }
    }
}
