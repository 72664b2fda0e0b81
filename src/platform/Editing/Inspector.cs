using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Platform.Editing;

/// <summary>
/// The selected object's placement and the settings of its components, as the component registry knows them,
/// and the typing of a new value into one: a number, a vector, a colour, an enum's name, a reference
/// ("@Path/To/Object") or an asset path, in the words of a scene file.
/// </summary>
public static class Inspector
{
    private static readonly string[] placements = ["position", "rotation", "scale"];

    /// <summary>The rows for a document object and the live object made from it (null before it is shown).</summary>
    public static List<InspectorRow> Rows(SceneDocument document, JsonObject node, SceneObject? live)
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(node);
        var rows = new List<InspectorRow> { new("Placement", "", null, null, true) };
        rows.Add(new("position", VectorText(document.Position(node)), null, "position", false));
        rows.Add(new("rotation", VectorText(document.Rotation(node)), null, "rotation", false));
        rows.Add(new("scale", VectorText(document.Scale(node)), null, "scale", false));
        if (live is null)
        {
            return rows;
        }

        foreach (var component in live.Components)
        {
            var type = component.GetType();
            rows.Add(new(type.Name, "", type.Name, null, true));
            var own = SceneEditor.Component(node, type.Name);
            foreach (var field in SettingsShape.Of(type).Fields)
            {
                var written = own?[field.Name];
                var value = written is not null ? written.ToJsonString() : Text(field.GetValue(component));
                rows.Add(new(field.Name, value, type.Name, field.Name, false));
            }
        }

        return rows;
    }

    /// <summary>
    /// Types a value into a row through the editor: a placement takes three numbers, a setting takes JSON, and
    /// a word that is not JSON is taken as a string (an enum's name, a reference, an asset path).
    /// </summary>
    public static void Apply(SceneEditor editor, JsonObject node, InspectorRow row, string typed)
    {
        ArgumentNullException.ThrowIfNull(editor);
        ArgumentNullException.ThrowIfNull(typed);
        if (row.IsHeading || row.Setting is null)
        {
            return;
        }

        if (row.Component is null)
        {
            editor.SetPlacement(node, row.Setting, ParseVector(typed)
                ?? throw new FormatException($"{row.Setting}: three numbers were expected, such as 1, 0, 2.5"));
            return;
        }

        editor.SetSetting(node, row.Component, row.Setting, ParseValue(typed));
    }

    public static JsonNode? ParseValue(string typed)
    {
        var text = typed.Trim();
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return JsonValue.Create(text);
        }
    }

    public static Vector3? ParseVector(string typed)
    {
        var parts = typed.Trim().TrimStart('[').TrimEnd(']').Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 3)
        {
            return null;
        }

        var v = new float[3];
        for (var i = 0; i < 3; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]))
            {
                return null;
            }
        }

        return new Vector3(v[0], v[1], v[2]);
    }

    public static string VectorText(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.###}, {v.Y:0.###}, {v.Z:0.###}");

    /// <summary>A live value as a scene file would write it.</summary>
    public static string Text(object? value) => value switch
    {
        null => "none",
        bool b => b ? "true" : "false",
        float f => f.ToString("0.####", CultureInfo.InvariantCulture),
        double d => d.ToString("0.####", CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        string s => JsonSerializer.Serialize(s),
        Enum e => JsonSerializer.Serialize(e.ToString()),
        Vector2 v => string.Create(CultureInfo.InvariantCulture, $"[{v.X:0.###}, {v.Y:0.###}]"),
        Vector3 v => "[" + VectorText(v) + "]",
        Rgba c => string.Create(CultureInfo.InvariantCulture, $"[{c.R:0.###}, {c.G:0.###}, {c.B:0.###}, {c.A:0.###}]"),
        Component c => JsonSerializer.Serialize("@" + c.Object.Path),
        SceneObject o => JsonSerializer.Serialize("@" + o.Path),
        ICollection list => $"({list.Count} items)",
        _ => $"({value.GetType().Name})",
    };
}
