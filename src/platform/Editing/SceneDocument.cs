using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Platform.Editing;

/// <summary>
/// A scene file held as its JSON tree, so that an edit changes exactly the values it names and a save writes the
/// file in the one layout of content files: a document saved with no edit is the file it was read from.
/// </summary>
public sealed class SceneDocument
{
    private static readonly JsonSerializerOptions writing = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly Func<string, JsonObject?> templateOf;

    private SceneDocument(JsonObject root, JsonArray objects, Func<string, JsonObject?> template)
    {
        Root = root;
        Objects = objects;
        templateOf = template;
    }

    public JsonObject Root { get; }

    /// <summary>The scene's top objects; each object's children are its own "children" list.</summary>
    public JsonArray Objects { get; }

    /// <summary>
    /// Reads a scene's text; <paramref name="template"/> gives a template's object by name (null if none), so that an
    /// instance that does not override its placement starts from the template's. Throws <see cref="ContentException"/>
    /// naming <paramref name="file"/> for text that is not a scene.
    /// </summary>
    public static SceneDocument Parse(string text, string file, Func<string, JsonObject?>? template = null)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "$", $"not JSON ({e.Message})");
        }

        if (root is not JsonObject scene)
        {
            throw new ContentException(file, "$", "a scene is a JSON object");
        }

        if (!scene.ContainsKey("objects"))
        {
            scene["objects"] = new JsonArray();
        }

        if (scene["objects"] is not JsonArray objects)
        {
            throw new ContentException(file, "$.objects", "a list of objects was expected");
        }

        return new SceneDocument(scene, objects, template ?? (_ => null));
    }

    /// <summary>The file's text in the one layout of content files.</summary>
    public string Save() => ContentLayout.Format(Root.ToJsonString(writing));

    /// <summary>Every object, parents before their children, in file order, with its path from the root.</summary>
    public IEnumerable<SceneItem> Walk()
    {
        var stack = new Stack<(JsonArray List, int Index, string Prefix, int Depth)>();
        stack.Push((Objects, 0, "", 0));
        while (stack.Count > 0)
        {
            var (list, index, prefix, depth) = stack.Pop();
            if (index >= list.Count)
            {
                continue;
            }

            stack.Push((list, index + 1, prefix, depth));
            if (list[index] is not JsonObject node)
            {
                continue;
            }

            var path = prefix + NameOf(node);
            yield return new SceneItem(node, path, depth);
            if (node["children"] is JsonArray children)
            {
                stack.Push((children, 0, path + "/", depth + 1));
            }
        }
    }

    /// <summary>The object at a path of names from the root ("Scenery/Tree1"), or null.</summary>
    public JsonObject? Find(string path)
    {
        foreach (var item in Walk())
        {
            if (item.Path == path)
            {
                return item.Node;
            }
        }

        return null;
    }

    public string PathOf(JsonObject node)
    {
        foreach (var item in Walk())
        {
            if (ReferenceEquals(item.Node, node))
            {
                return item.Path;
            }
        }

        throw new ArgumentException("the object is not in this scene", nameof(node));
    }

    /// <summary>The list that holds the object: the scene's top list or its parent's children.</summary>
    public JsonArray ListOf(JsonObject node) => node.Parent as JsonArray ?? throw new ArgumentException("the object is not in a list", nameof(node));

    /// <summary>An object's name as the loader gives it: its own, else its template's name.</summary>
    public static string NameOf(JsonObject node) =>
        node["name"] is JsonValue name && name.TryGetValue<string>(out var text) ? text
        : node["template"] is JsonValue template && template.TryGetValue<string>(out var t) ? t
        : "";

    public Vector3 Position(JsonObject node) => Vector(node, "position", Vector3.Zero);

    public Vector3 Rotation(JsonObject node) => Vector(node, "rotation", Vector3.Zero);

    public Vector3 Scale(JsonObject node) => Vector(node, "scale", Vector3.One);

    public JsonObject? Template(string name) => templateOf(name);

    /// <summary>The vector field of an object, else of its template, else the fallback.</summary>
    private Vector3 Vector(JsonObject node, string field, Vector3 fallback)
    {
        if (ReadVector(node[field]) is { } own)
        {
            return own;
        }

        if (node["template"] is JsonValue t && t.TryGetValue<string>(out var name) && templateOf(name) is { } source &&
            ReadVector(source[field]) is { } inherited)
        {
            return inherited;
        }

        return fallback;
    }

    private static Vector3? ReadVector(JsonNode? node)
    {
        if (node is not JsonArray { Count: 3 } a)
        {
            return null;
        }

        var v = new float[3];
        for (var i = 0; i < 3; i++)
        {
            // A number read from the file and one an edit made are stored differently; their text is the same kind.
            if (a[i] is not JsonValue value || value.GetValueKind() != JsonValueKind.Number ||
                !float.TryParse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
            {
                return null;
            }

            v[i] = d;
        }

        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>A vector as a file writes it: three tidy numbers.</summary>
    public static JsonArray VectorNode(Vector3 v) =>
        [JsonValue.Create(GridSnap.Tidy(v.X)), JsonValue.Create(GridSnap.Tidy(v.Y)), JsonValue.Create(GridSnap.Tidy(v.Z))];
}
