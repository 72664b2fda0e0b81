/*
 * Builds the JSON Schema of one kind of content file as a tree of JsonObject nodes. For picks the
 * body by kind and moves it under a common header. Shapes that are used in several places, such as
 * objects and components, are collected in one defs object, which is handed down the calls, filled
 * as they run and pointed into with Ref. A JsonNode can have only one parent, so a node needed
 * twice must be cloned or built again. The settings come from SettingsShape and SettingKinds,
 * which FileParser reads as well, so a setting known there shows up in both.
 */
using System.Text.Json.Nodes;

namespace KnifeOrbit.Platform.Content;

/// <summary>
/// JSON Schemas of the content files, worked out from the component registry the way the loader reads them:
/// every component type with every setting and its type (enum names, vector lengths, references, template
/// names, asset paths, lists and records), objects and template instances, scenes, templates, builds and the
/// project settings. Each schema stands alone, so an editor needs no more than the file a content file names.
/// </summary>
public static class ContentSchema
{
    /// <summary>The kinds of content file, each with a schema of its own: <c>&lt;kind&gt;.schema.json</c>.</summary>
    public static readonly IReadOnlyList<string> Kinds = ["scene", "template", "build", "project"];

    private const string Draft = "https://json-schema.org/draft/2020-12/schema";

    public static string FileName(string kind) => $"{kind}.schema.json";

    /// <param name="layerNames">The project's layer names, which a layer may be given by.</param>
    public static JsonObject For(string kind, ComponentRegistry registry, IEnumerable<string> layerNames)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(layerNames);
        var defs = new JsonObject();
        // Built once, before the kind is known; whoever puts it into more than one place must
        // clone it, as ObjectShape does.
        var layer = Layer(layerNames);
        JsonObject body = kind switch
        {
            "scene" => Scene(defs, registry, layer),
            "template" => ObjectShape(defs, registry, layer, root: true),
            "build" => Build(),
            "project" => Project(layer),
            _ => throw new ArgumentException($"no schema of kind '{kind}'", nameof(kind)),
        };
        var schema = new JsonObject
        {
            ["$schema"] = Draft,
            ["title"] = $"Knife Orbit {kind} file",
        };
        // ToList takes a copy because the loop removes keys from body. The removal itself is
        // needed: a node still attached to body cannot be assigned to schema.
        foreach (var (key, value) in body.ToList())
        {
            body.Remove(key);
            schema[key] = value;
        }

        // Builds and project settings add no shared shapes, so their schemas carry no empty
        // "$defs".
        if (defs.Count > 0)
        {
            schema["$defs"] = defs;
        }

        return schema;
    }

    private static JsonObject Scene(JsonObject defs, ComponentRegistry registry, JsonObject layer)
    {
        // ObjectShape also puts "component" into defs on the way, so both references used by a
        // scene resolve.
        defs["object"] = ObjectShape(defs, registry, layer, root: false);
        return Closed(
            new JsonObject
            {
                [JsonPaths.SchemaField] = Type("string"),
                ["objects"] = ArrayOf(Ref("object")),
                ["expectedLog"] = ArrayOf(Described(Type("string"), "a warning or error line the scene may log; '*' matches any run of characters")),
            },
            "objects");
    }

    /// <summary>An object of a scene or a template; a template file's top object may also name its schema.</summary>
    private static JsonObject ObjectShape(JsonObject defs, ComponentRegistry registry, JsonObject layer, bool root)
    {
        // A template file runs this method twice, once for its top object and once for the nested
        // ones; the check keeps the components from being built again.
        if (!defs.ContainsKey("component"))
        {
            defs["component"] = Components(defs, registry);
        }

        // Nested objects need a shape of their own, because "children" points to "object" and the
        // schema field is allowed at the top alone. The inner call passes root: false, so the
        // recursion ends after one step.
        if (root && !defs.ContainsKey("object"))
        {
            defs["object"] = ObjectShape(defs, registry, layer, root: false);
        }

        var properties = new JsonObject
        {
            ["template"] = Described(Type("string"), "a template name: templates/NAME.json, whose object this one is, with the fields given here over it"),
            ["name"] = Type("string"),
            ["tag"] = Type("string"),
            ["layer"] = layer.DeepClone(),
            ["active"] = Type("boolean"),
            ["position"] = Numbers(3),
            ["rotation"] = Described(Numbers(3), "Euler degrees [x, y, z], applied z, then x, then y"),
            ["scale"] = Numbers(3),
            ["components"] = ArrayOf(Ref("component")),
            ["children"] = ArrayOf(Ref("object")),
        };
        if (root)
        {
            properties[JsonPaths.SchemaField] = Type("string");
        }

        return Closed(properties);
    }

    /// <summary>A component: its "type" picks the settings it may have.</summary>
    private static JsonObject Components(JsonObject defs, ComponentRegistry registry)
    {
        // Ordinal order makes the output independent of the order in which the registry lists its
        // names.
        var names = registry.Names.Order(StringComparer.Ordinal).ToList();
        foreach (var name in names)
        {
            registry.TryGet(name, out var type);
            var properties = new JsonObject
            {
                ["type"] = new JsonObject { ["const"] = name },
                ["enabled"] = Type("boolean"),
            };
            // A field whose type has no schema is left out, and since the shape is closed, a file
            // that gives it is marked as wrong; the loader refuses it too. A setting named
            // "enabled" replaces the boolean above, just as ParseComponent tries the settings
            // first.
            foreach (var field in SettingsShape.Of(type).Fields)
            {
                if (Value(defs, field.FieldType) is { } value)
                {
                    properties[field.Name] = value;
                }
            }

            defs[name] = Closed(properties, "type");
        }

        // Checks no more than that "type" is present and known. It is left open to other
        // properties on purpose of the rule below: the settings are checked by the closed
        // definition that Dispatch leads to.
        var component = new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("type"),
            ["properties"] = new JsonObject
            {
                ["type"] = Described(new JsonObject { ["enum"] = Names(names) }, "the component's class"),
            },
        };
        // With no names Dispatch would split an empty list for ever, so it is called for one name
        // or more.
        if (names.Count > 0)
        {
            component["allOf"] = new JsonArray(Dispatch(names));
        }

        return component;
    }

    /// <summary>
    /// Picks the settings of a component by its "type" in halves, so that a validator tests a handful of names
    /// per component rather than every one.
    /// </summary>
    private static JsonObject Dispatch(List<string> names)
    {
        if (names.Count == 1)
        {
            return Ref(names[0]);
        }

        // With two or more names both halves hold at least one, so the recursion ends. Five names
        // split into 2 and 3, and the 3 into 1 and 2, which makes three tests at the deepest.
        var half = names.Count / 2;
        // "properties" does not demand that "type" exists, so a component without one passes the
        // "if" and goes down the "then" side; the "required" lists report it.
        return new JsonObject
        {
            ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = Names(names[..half]) } } },
            ["then"] = Dispatch(names[..half]),
            ["else"] = Dispatch(names[half..]),
        };
    }

    private static JsonArray Names(IEnumerable<string> names) => new([.. names.Select(n => (JsonNode)n)]);

    /// <summary>The schema of a value of a setting, as the loader checks it; null for a type no file can give.</summary>
    private static JsonObject? Value(JsonObject defs, Type type)
    {
        // An int? setting becomes "integer or null". If the underlying type has no schema, neither
        // has the nullable one.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return Value(defs, underlying) is { } inner ? new JsonObject { ["anyOf"] = new JsonArray(inner, Type("null")) } : null;
        }

        // Value is passed along so that a kind made of other types can ask for the schemas of its
        // parts, with the same defs.
        return SettingKinds.Of(type)?.Schema(defs, type, Value);
    }

    private static JsonObject Build() => Closed(
        new JsonObject
        {
            [JsonPaths.SchemaField] = Type("string"),
            ["scenes"] = Described(ArrayOf(Type("string")), "scene files by build index, relative to the content folder"),
        },
        "scenes");

    private static JsonObject Project(JsonObject layer)
    {
        // A pair is an array of exactly two layers, numbers or names, such as [3, 7]. The layer
        // node goes in without a clone because this is its single use in a project schema.
        var pair = ArrayOf(layer);
        pair["minItems"] = 2;
        pair["maxItems"] = 2;
        // No field is required, so an empty object is valid. Layer numbers are object keys, hence
        // strings, and need a pattern instead of a numeric range: "0", "19" and "31" match, "07"
        // and "32" do not.
        return Closed(new JsonObject
        {
            [JsonPaths.SchemaField] = Type("string"),
            ["layers"] = Described(
                new JsonObject
                {
                    ["type"] = "object",
                    ["propertyNames"] = new JsonObject { ["pattern"] = "^([0-9]|[12][0-9]|3[01])$" },
                    ["additionalProperties"] = Type("string"),
                },
                "layer names by number, 0 to 31"),
            ["ignoreCollisions"] = Described(ArrayOf(pair), "pairs of layers that do not collide"),
            ["fixedDelta"] = new JsonObject { ["type"] = "number", ["exclusiveMinimum"] = 0, ["maximum"] = 1 },
            ["gravity"] = Numbers(3),
            ["fallLimit"] = Described(Type("number"), "the height below which a falling dynamic body's object is destroyed"),
            ["targetFrameRate"] = new JsonObject { ["type"] = "integer", ["minimum"] = 1, ["maximum"] = 1000 },
        });
    }

    private static JsonObject Layer(IEnumerable<string> layerNames)
    {
        // Unnamed layers are dropped and repeated names merged, since the values of an enum should
        // be unique.
        var names = layerNames.Where(n => !string.IsNullOrEmpty(n)).Distinct(StringComparer.Ordinal).Select(n => (JsonNode)n).ToArray();
        // Without names any string is allowed; an empty enum would match nothing.
        var byName = names.Length > 0 ? new JsonObject { ["enum"] = new JsonArray(names) } : Type("string");
        return Described(
            new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 }, byName) },
            "a layer number (0 to 31) or name");
    }

    /// <summary>
    /// Unknown keys are refused, so an editor can mark a misspelt field. The properties node
    /// becomes part of the result and must not have a parent yet.
    /// </summary>
    internal static JsonObject Closed(JsonObject properties, params string[] required)
    {
        var shape = new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
        if (required.Length > 0)
        {
            shape["required"] = new JsonArray([.. required.Select(r => (JsonNode)r)]);
        }

        return shape;
    }

    internal static JsonObject Type(string name) => new() { ["type"] = name };

    /// <summary>
    /// The pointer resolves only in the finished schema, where For hangs defs under "$defs"; the
    /// name must be a key there.
    /// </summary>
    internal static JsonObject Ref(string def) => new() { ["$ref"] = "#/$defs/" + def };

    /// <summary>
    /// Takes the given node itself, not a copy, so pass a fresh node or a clone.
    /// </summary>
    internal static JsonObject ArrayOf(JsonNode items) => new() { ["type"] = "array", ["items"] = items };

    internal static JsonObject Numbers(int count) => new()
    {
        ["type"] = "array",
        ["items"] = Type("number"),
        ["minItems"] = count,
        ["maxItems"] = count,
    };

    /// <summary>
    /// Writes into the schema it is given and returns that same node, which lets calls be nested.
    /// </summary>
    internal static JsonObject Described(JsonObject schema, string description)
    {
        schema["description"] = description;
        return schema;
    }
}
