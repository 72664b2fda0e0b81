using System.Text;
using System.Text.Json;

namespace KnifeOrbit.Platform.Content;

/// <summary>
/// The one layout of content files, so that a diff shows what changed and a scene reads as a list of objects:
/// the top object has one field a line; a value holding no object or array of them (a vector, a component
/// with plain settings) stays on one line; any other value stays on one line if it fits in
/// <see cref="Width"/> columns, else its plain fields open its first line and each of its nested lists puts
/// one item a line. Numbers and strings keep their text as written, fields their order.
/// </summary>
public static class ContentLayout
{
    public const int Width = 120;

    private const string Step = "  ";

    /// <summary>The file's text in the layout; throws <see cref="JsonException"/> on text that is not JSON.</summary>
    public static string Format(string json)
    {
        // Comments would be lost by a rewrite, so text that has any is refused as not JSON.
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true });
        var text = new StringBuilder();
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Object && root.EnumerateObject().Any())
        {
            text.Append("{\n");
            var first = true;
            foreach (var p in root.EnumerateObject())
            {
                if (!first)
                {
                    text.Append(",\n");
                }

                first = false;
                text.Append(Step);
                var key = Key(p);
                text.Append(key);
                WriteBroken(text, p.Value, Step, Step.Length + key.Length, forceOpen: true);
            }

            text.Append("\n}\n");
        }
        else
        {
            WriteBroken(text, root, "", 0, forceOpen: false);
            text.Append('\n');
        }

        return text.ToString();
    }

    /// <summary>Whether the text is in the layout already; text that is not JSON is not.</summary>
    public static bool IsFormatted(string json)
    {
        try
        {
            return Format(json) == json.ReplaceLineEndings("\n");
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes a value whose first line already holds <paramref name="column"/> characters. A list of objects that
    /// is a field of a broken object (<paramref name="forceOpen"/>) puts one item a line even when it would fit.
    /// </summary>
    private static void WriteBroken(StringBuilder text, JsonElement value, string indent, int column, bool forceOpen)
    {
        if (!IsNested(value))
        {
            var line = Inline(value);
            if (value.ValueKind == JsonValueKind.Array && column + line.Length > Width &&
                value.EnumerateArray().Any(e => e.ValueKind == JsonValueKind.String))
            {
                // A long list of names or log lines: one a line. Numbers stay together as a vector does.
                WriteItems(text, value, indent);
                return;
            }

            if (value.ValueKind == JsonValueKind.Object && forceOpen && column + line.Length > Width)
            {
                // A long table of names (the project's layers): one entry a line.
                var entry = indent + Step;
                text.Append("{\n").AppendJoin(",\n", value.EnumerateObject().Select(p => entry + Key(p) + Inline(p.Value)));
                text.Append('\n').Append(indent).Append('}');
                return;
            }

            text.Append(line);
            return;
        }

        if (!forceOpen || value.ValueKind == JsonValueKind.Object)
        {
            var inline = Inline(value);
            if (column + inline.Length <= Width)
            {
                text.Append(inline);
                return;
            }
        }

        if (value.ValueKind == JsonValueKind.Array)
        {
            WriteItems(text, value, indent);
            return;
        }

        var inner = indent + Step;

        // An object: its plain fields on the opening line, then each nested field on its own line.
        var plain = new List<string>();
        var nested = new List<JsonProperty>();
        foreach (var p in value.EnumerateObject())
        {
            if (IsNested(p.Value))
            {
                nested.Add(p);
            }
            else
            {
                plain.Add(Key(p) + Inline(p.Value));
            }
        }

        text.Append('{').Append(string.Join(", ", plain));
        for (var i = 0; i < nested.Count; i++)
        {
            text.Append(plain.Count > 0 || i > 0 ? ",\n" : "\n");
            var key = Key(nested[i]);
            text.Append(inner).Append(key);
            WriteBroken(text, nested[i].Value, inner, inner.Length + key.Length, forceOpen: true);
        }

        text.Append('\n').Append(indent).Append('}');
    }

    private static void WriteItems(StringBuilder text, JsonElement array, string indent)
    {
        var inner = indent + Step;
        text.Append("[\n");
        var i = 0;
        var count = array.GetArrayLength();
        foreach (var item in array.EnumerateArray())
        {
            text.Append(inner);
            WriteBroken(text, item, inner, inner.Length, forceOpen: false);
            text.Append(++i < count ? ",\n" : "\n");
        }

        text.Append(indent).Append(']');
    }

    /// <summary>A value that holds an object, or a list of objects or lists; a vector or a list of names is plain.</summary>
    private static bool IsNested(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => value.EnumerateObject().Any(p => p.Value.ValueKind == JsonValueKind.Object || IsNested(p.Value)),
        JsonValueKind.Array => value.EnumerateArray().Any(e => e.ValueKind is JsonValueKind.Object or JsonValueKind.Array),
        _ => false,
    };

    private static string Key(JsonProperty p) => JsonSerializer.Serialize(p.Name) + ": ";

    private static string Inline(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                return "{" + string.Join(", ", value.EnumerateObject().Select(p => Key(p) + Inline(p.Value))) + "}";
            case JsonValueKind.Array:
                return "[" + string.Join(", ", value.EnumerateArray().Select(Inline)) + "]";
            default:
                return value.GetRawText();
        }
    }
}
