/*
 * Maps a .NET type to the rules by which a JSON value becomes a setting of that type. Of scans the
 * table and returns the first row whose test accepts the type, and that row supplies the parser,
 * the schema and the wording. Parsing yields a ValueSource, not the finished value: scalars,
 * vectors and assets are settled as the file is read, while lists and inline records hold further
 * sources until a tree is built. Both recurse, parsing their parts through the FileParser and
 * describing them through the schema function passed in.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace KnifeOrbit.Platform.Content;

/// <summary>
/// The one table of what a setting of a file can be: for each kind, how its value is read from JSON, its JSON
/// Schema and the words for it in "expected …" messages. The loader, the schemas and the messages all look a
/// type up here, in this order, so a new kind is one row and the three cannot drift apart.
/// </summary>
internal static class SettingKinds
{
    /// <summary>
    /// The first match wins, so narrow rows must stand before broad ones. IsRecord accepts nearly
    /// any struct, enums and decimal included, so the enum, number and vector rows would be
    /// shadowed if the record row came earlier.
    /// </summary>
    private static readonly SettingKind[] all =
    [
        new(t => t == typeof(bool), _ => "true or false", (p, e, _, path) => new ConstantValue(p.Bool(e, path)), (_, _, _) => ContentSchema.Type("boolean")),
        new(t => t == typeof(string), _ => "a string", (p, e, _, path) => new ConstantValue(p.String(e, path)), (_, _, _) => ContentSchema.Type("string")),
        new(IsInteger, _ => "an integer", (p, e, t, path) => new ConstantValue(p.Integer(e, t, path)), (_, _, _) => ContentSchema.Type("integer")),
        new(
            t => t == typeof(float) || t == typeof(double) || t == typeof(decimal),
            _ => "a number",
            (p, e, t, path) =>
            {
                var d = p.Number(e, path);
                // The cast to object lets each branch box its own type, so a float setting
                // receives a boxed float and a decimal one a boxed decimal, not the number as it
                // was read.
                return new ConstantValue(t == typeof(float) ? (float)d : t == typeof(double) ? d : (object)(decimal)d);
            },
            (_, _, _) => ContentSchema.Type("number")),
        new(t => t.IsEnum, t => "one of " + string.Join(", ", Enum.GetNames(t)), (p, e, t, path) => new ConstantValue(p.Enum(e, t, path)), (_, t, _) => EnumSchema(t)),
        Vector(2, v => new Vector2(v[0], v[1])),
        Vector(3, v => new Vector3(v[0], v[1], v[2])),
        Vector(4, v => new Vector4(v[0], v[1], v[2], v[3])),
        new(
            t => t == typeof(Quaternion),
            _ => "an array of 3 numbers (Euler degrees)",
            (p, e, t, path) =>
            {
                // Least and greatest count are both 3: a rotation is written as three angles and
                // turned into a quaternion here, so four raw components are refused.
                var v = p.Numbers(e, t, path, 3, 3);
                return new ConstantValue(MathUtil.FromEuler(v[0], v[1], v[2]));
            },
            (_, _, _) => ContentSchema.Described(ContentSchema.Numbers(3), "Euler degrees [x, y, z]")),
        new(t => t == typeof(Rgba), _ => "a colour ([r, g, b], [r, g, b, a] or \"#RRGGBB\")", (p, e, _, path) => new ConstantValue(p.Colour(e, path)), (_, _, _) => ColourSchema()),
        new(
            t => typeof(ObjectTemplate).IsAssignableFrom(t),
            t => t.Name,
            (p, e, _, path) => e.ValueKind == JsonValueKind.String
                ? new ConstantValue(p.Library.Template(e.GetString()!, p.File, path))
                : throw p.WrongType(path, "a template name", e),
            (_, _, _) => ContentSchema.Described(ContentSchema.Type("string"), "a template name: templates/NAME.json")),
        new(IsReference, t => t.Name, (p, e, t, path) => p.Reference(e, t, path), (_, t, _) => ReferenceSchema(t)),
        new(t => ElementType(t) is not null, t => t.Name, ParseList, (defs, t, value) => value(defs, ElementType(t)!) is { } item ? ContentSchema.ArrayOf(item) : null),
        new(IsRecord, t => t.Name, ParseRecord, RecordSchema),
    ];

    /// <summary>The kind of a setting's type, or null for a type no file can give.</summary>
    public static SettingKind? Of(Type type)
    {
        foreach (var kind in all)
        {
            if (kind.Matches(type))
            {
                return kind;
            }
        }

        return null;
    }

    /// <summary>The words for what a file must hold for the type, in "expected …" messages.</summary>
    public static string Expected(Type type) =>
        Nullable.GetUnderlyingType(type) is { } underlying ? Expected(underlying) + " or null"
        : Of(type)?.Expected(type) ?? type.Name;

    /// <summary>
    /// Compares exact types, so an enum does not match through its underlying integer and reaches
    /// its own row.
    /// </summary>
    public static bool IsInteger(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) ||
        type == typeof(sbyte) || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort);

    /// <summary>
    /// The interface test binds only to the last alternative. A list interface such as
    /// IReadOnlyList&lt;int&gt; has an element type, so it is not a reference and falls through to
    /// the list row.
    /// </summary>
    public static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) ||
        type.IsInterface && ElementType(type) is null;

    /// <summary>
    /// Accepts what can be made without arguments: a struct, or a concrete class with a public
    /// parameterless constructor. Nullable&lt;T&gt; passes too, being a struct, so it has to be
    /// unwrapped before the lookup, as Expected does.
    /// </summary>
    public static bool IsRecord(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && !typeof(Delegate).IsAssignableFrom(type) &&
        !typeof(System.Collections.IEnumerable).IsAssignableFrom(type) && !typeof(SceneEntity).IsAssignableFrom(type) &&
        (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>
    /// Gives int for int[] and string for List&lt;string&gt;, but null for int[,] and for
    /// Dictionary&lt;string, int&gt;. Generic types are matched by exact definition, so a class
    /// derived from List&lt;T&gt; is not taken as a list.
    /// </summary>
    public static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        }

        if (!type.IsGenericType)
        {
            return null;
        }

        var definition = type.GetGenericTypeDefinition();
        return definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>) ||
            definition == typeof(IEnumerable<>) || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>)
            ? type.GetGenericArguments()[0]
            : null;
    }

    /// <summary>A vector of <paramref name="count"/> numbers, written as a JSON array of that many.</summary>
    private static SettingKind Vector<T>(int count, Func<float[], T> make)
        where T : struct => new(
        t => t == typeof(T),
        _ => $"an array of {count} numbers",
        (p, e, t, path) => new ConstantValue(make(p.Numbers(e, t, path, count, count))),
        (_, _, _) => ContentSchema.Numbers(count));

    /// <summary>
    /// Each element goes back through the parser with the element type, so lists may hold records,
    /// references or other lists. The path carries the zero-based index, so an error in the third
    /// element points at index 2. An empty array gives an empty list.
    /// </summary>
    private static ListValue ParseList(FileParser parser, JsonElement e, Type type, string path)
    {
        var elementType = ElementType(type)!;
        var items = new List<ValueSource>();
        var i = 0;
        foreach (var item in parser.Array(e, path))
        {
            items.Add(parser.Parse(item, elementType, JsonPaths.Index(path, i++)));
        }

        return new ListValue(type, elementType, [.. items]);
    }

    /// <summary>
    /// A string stands for a shared asset only where the type is a class; for a struct it falls
    /// through to the error, whose wording makes the same distinction.
    /// </summary>
    private static ValueSource ParseRecord(FileParser parser, JsonElement e, Type type, string path)
    {
        if (e.ValueKind == JsonValueKind.String && type.IsClass)
        {
            return new ConstantValue(parser.Library.Asset(e.GetString()!, type, parser.File, path));
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            throw parser.WrongType(path, type.IsClass ? $"an asset path or an object ({type.Name})" : $"an object ({type.Name})", e);
        }

        return new RecordValue(type, parser.ParseRecord(e, type, path));
    }

    private static JsonObject EnumSchema(Type type)
    {
        // The loader takes a name in any case; files write them as declared or in lower case.
        var names = Enum.GetNames(type);
        // Red and Blue give Red, Blue, red, blue; a name declared in lower case would come twice,
        // so the ordinal Distinct drops the repeat.
        return new JsonObject { ["enum"] = new JsonArray([.. names.Concat(names.Select(n => n.ToLowerInvariant())).Distinct(StringComparer.Ordinal).Select(n => (JsonNode)n)]) };
    }

    /// <summary>
    /// Raising maxItems to 4 on the three-number schema lets the optional alpha in, while the
    /// pattern takes six or eight hex digits.
    /// </summary>
    private static JsonObject ColourSchema()
    {
        var list = ContentSchema.Numbers(3);
        list["maxItems"] = 4;
        return ContentSchema.Described(
            new JsonObject { ["anyOf"] = new JsonArray(list, new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" }) },
            "a colour: [r, g, b] or [r, g, b, a] from 0 to 1, or \"#RRGGBB\" / \"#RRGGBBAA\"");
    }

    /// <summary>
    /// The pattern checks only the leading @; whether the path leads to an object is beyond the
    /// schema.
    /// </summary>
    private static JsonObject ReferenceSchema(Type type) => ContentSchema.Described(
        new JsonObject { ["type"] = "string", ["pattern"] = "^@" },
        $"a reference to a {(typeof(Component).IsAssignableFrom(type) ? type.Name + " on a scene object" : "scene object")}: \"@path/from/root\", \"@self\" or \"@self/Child\"");

    /// <summary>
    /// Puts the record's schema once under the shared definitions and returns a reference to it.
    /// For a Node with a List&lt;Node&gt; field, the inner call finds the key already there and
    /// returns a reference, which ends the recursion.
    /// </summary>
    private static JsonObject RecordSchema(JsonObject defs, Type type, Func<JsonObject, Type, JsonObject?> value)
    {
        var key = "record-" + type.Name;
        if (!defs.ContainsKey(key))
        {
            // Kept before it is filled, so that a record may hold itself.
            defs[key] = new JsonObject();
            var properties = new JsonObject();
            foreach (var field in SettingsShape.Of(type).Fields)
            {
                // A field whose type yields no schema is left out, without failing the record.
                if (value(defs, field.FieldType) is { } schema)
                {
                    properties[field.Name] = schema;
                }
            }

            // Replaces the placeholder; references made meanwhile go by key, so they lead to this
            // final schema.
            defs[key] = ContentSchema.Closed(properties);
        }

        // Mirrors ParseRecord: a class may be an asset path or an inline object, a struct only an
        // object.
        return type.IsClass
            ? new JsonObject { ["anyOf"] = new JsonArray(ContentSchema.Described(ContentSchema.Type("string"), "an asset path under assets/"), ContentSchema.Ref(key)) }
            : ContentSchema.Ref(key);
    }
}
