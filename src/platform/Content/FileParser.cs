using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace KnifeOrbit.Platform.Content;

/// <summary>
/// Checks one file's JSON against the types it fills and turns it into plans and values. Every problem is a
/// <see cref="ContentException"/> naming this file and the JSON path, raised before anything is built.
/// </summary>
internal sealed partial class FileParser
{
    /// <summary>
    /// The largest magnitude a number in a content file may have. Positions, sizes, radii, speeds and times of
    /// a level are all far below it; beyond it a float loses the precision a step of play needs, and a size or
    /// a distance that large makes the physics and the navigation grid run out of memory or produce infinities.
    /// </summary>
    public const double MaxMagnitude = 1e6;

    /// <summary>The smallest size a part of an object's scale may have, either way round.</summary>
    public const float MinScale = 1e-3f;

    /// <summary>
    /// Only shown in the message for an unknown field. The switch in ParseObject decides what is
    /// accepted, so a new case there needs its name added here too.
    /// </summary>
    private const string ObjectFields = "name, tag, layer, active, position, rotation, scale, components, children, template";

    private readonly ContentLibrary library;
    /// <summary>
    /// When true, Reference refuses its text, because an asset has no scene tree in which a path
    /// could be looked up.
    /// </summary>
    private readonly bool inAsset;

    public FileParser(ContentLibrary library, string file, bool inAsset)
    {
        this.library = library;
        File = file;
        this.inAsset = inAsset;
    }

    public string File { get; }

    public ContentLibrary Library => library;

    /// <summary>
    /// Builds the exception without throwing it, so callers write "throw Error(...)" and the
    /// compiler knows the branch ends, even inside a conditional or switch expression.
    /// </summary>
    public ContentException Error(string path, string problem) => new(File, path, problem);

    public ContentException WrongType(string path, string expected, JsonElement found) =>
        Error(path, $"expected {expected}, found {JsonKinds.Found(found)}");

    /// <summary>
    /// Fills a plan from the fields that are present; a field left out leaves the plan's own
    /// initial value untouched. Calls itself for children, so errors deep in the tree still carry
    /// the full path.
    /// </summary>
    public ObjectPlan ParseObject(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw WrongType(path, "an object", e);
        }

        var plan = new ObjectPlan();
        // The template is resolved before the other fields, wherever it stands in the object.
        // TryGetProperty does not complain about a repeated name; a second "template" is caught by
        // Properties in the loop below.
        if (e.TryGetProperty("template", out var templateName))
        {
            var templatePath = JsonPaths.Field(path, "template");
            if (templateName.ValueKind != JsonValueKind.String)
            {
                throw WrongType(templatePath, "a template name", templateName);
            }

            var template = library.Template(templateName.GetString()!, File, templatePath);
            // A template has no plan until SetPlan is called, so one that is not ready here is
            // still being read further up the call chain. If template A has a child with template
            // A, the inner object gets the unready A and stops here; expanding it would never end.
            if (!template.IsReady)
            {
                throw Error(templatePath, $"template '{template.Name}' contains itself");
            }

            plan.Template = template;
        }

        foreach (var (name, value) in Properties(e, path))
        {
            var p = JsonPaths.Field(path, name);
            switch (name)
            {
                // Already handled above; without this case the default branch would reject the
                // field as unknown.
                case "template":
                    break;
                // Accepted and ignored only on the file's outermost object. On a child the
                // condition fails and the field falls through to the default branch as unknown.
                case JsonPaths.SchemaField when path == JsonPaths.Root:
                    break;
                case "name":
                    plan.Name = String(value, p);
                    break;
                case "tag":
                    plan.Tag = String(value, p);
                    break;
                case "layer":
                    plan.Layer = Layer(value, p);
                    break;
                case "active":
                    plan.Active = Bool(value, p);
                    break;
                case "position":
                    // Vector3 is a value type, so Parse refuses null and returns a constant.
                    // Creating it needs nothing from a scene, which is why a default argument is
                    // enough and the cast cannot meet null.
                    plan.Position = (Vector3)Parse(value, typeof(Vector3), p).Create(default)!;
                    break;
                case "rotation":
                    plan.Rotation = (Quaternion)Parse(value, typeof(Quaternion), p).Create(default)!;
                    break;
                case "scale":
                    plan.Scale = Scale(value, p);
                    break;
                case "components":
                    var i = 0;
                    var entries = new List<JsonElement>();
                    foreach (var c in Array(value, p))
                    {
                        var at = JsonPaths.Index(p, i++);
                        // The order of these three steps matters: a malformed entry reports its
                        // own error first, then it is compared with the entries before it, and
                        // only then joins the list, as it would otherwise match itself.
                        plan.Components.Add(ParseComponent(c, at));
                        CheckNotACopy(entries, c, p, at);
                        entries.Add(c);
                    }

                    break;
                case "children":
                    var j = 0;
                    foreach (var c in Array(value, p))
                    {
                        plan.Children.Add(ParseObject(c, JsonPaths.Index(p, j++)));
                    }

                    break;
                default:
                    throw Error(p, $"unknown field of an object; valid fields: {ObjectFields}");
            }
        }

        return plan;
    }

    public ComponentPlan ParseComponent(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw WrongType(path, "a component ({\"type\": …})", e);
        }

        if (!e.TryGetProperty("type", out var typeName))
        {
            throw Error(path, "a component needs a \"type\"");
        }

        var typePath = JsonPaths.Field(path, "type");
        if (typeName.ValueKind != JsonValueKind.String)
        {
            throw WrongType(typePath, "a component type name", typeName);
        }

        var name = typeName.GetString()!;
        if (!library.Registry.TryGetKind(name, out var kind))
        {
            throw Error(typePath, $"unknown component type '{name}'{Suggestions.DidYouMean(name, library.Registry.Names)}");
        }

        var type = kind.Type;
        var shape = SettingsShape.Of(type);
        bool? enabled = null;
        var settings = new List<(FieldInfo, ValueSource)>();
        foreach (var (key, value) in Properties(e, path))
        {
            var p = JsonPaths.Field(path, key);
            if (key == "type")
            {
                continue;
            }

            if (shape.TryGet(key, out var field))
            {
                settings.Add((field, Parse(value, field.FieldType, p)));
            }
            else if (key == "enabled")
            {
                enabled = Bool(value, p);
            }
            else
            {
                throw Error(p, $"unknown setting of {type.Name}; valid settings: {shape.ValidNames}");
            }
        }

        return new ComponentPlan(kind, enabled, [.. settings]);
    }

    /// <summary>The settings of a plain record given as a JSON object.</summary>
    public (FieldInfo Field, ValueSource Value)[] ParseRecord(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw WrongType(path, $"an object ({type.Name})", e);
        }

        var shape = SettingsShape.Of(type);
        var settings = new List<(FieldInfo, ValueSource)>();
        foreach (var (key, value) in Properties(e, path))
        {
            var p = JsonPaths.Field(path, key);
            if (!shape.TryGet(key, out var field))
            {
                throw Error(p, $"unknown setting of {type.Name}; valid settings: {shape.ValidNames}");
            }

            settings.Add((field, Parse(value, field.FieldType, p)));
        }

        return [.. settings];
    }

    /// <summary>Checks a value against the type of the field it fills.</summary>
    public ValueSource Parse(JsonElement e, Type type, string path)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return e.ValueKind == JsonValueKind.Null ? ConstantValue.Null : Parse(e, underlying, path);
        }

        if (e.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? throw WrongType(path, SettingKinds.Expected(type), e) : ConstantValue.Null;
        }

        return SettingKinds.Of(type) is { } kind
            ? kind.Parse(this, e, type, path)
            : throw Error(path, $"a setting of type {type.Name} cannot be given in a file");
    }

    /// <summary>
    /// Runs lazily: a repeated name is found when the loop reaches it, after the first one was
    /// already handled. Names compare by exact case, so "Name" and "name" are not a repeat. The
    /// caller must have checked that e is an object, or EnumerateObject throws an exception without
    /// file or path.
    /// </summary>
    public IEnumerable<(string Name, JsonElement Value)> Properties(JsonElement e, string path)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (!seen.Add(p.Name))
            {
                throw Error(JsonPaths.Field(path, p.Name), "this field is given twice");
            }

            yield return (p.Name, p.Value);
        }
    }

    /// <summary>
    /// A component given twice alike on one object is a slip of copying: it adds nothing the first does not,
    /// and a pile of alike shapes on one body costs the physics step the square of their number.
    /// </summary>
    private void CheckNotACopy(List<JsonElement> earlier, JsonElement entry, string arrayPath, string path)
    {
        for (var k = 0; k < earlier.Count; k++)
        {
            // Compares the JSON itself, in which the order of fields does not count. An entry that
            // spells out a default value differs from one that omits it, so such a pair passes.
            if (JsonElement.DeepEquals(earlier[k], entry))
            {
                throw Error(path, $"the same component as {JsonPaths.Index(arrayPath, k)}, with the same settings, on the same object");
            }
        }
    }

    /// <summary>
    /// A part of a scale near zero flattens the object: what lies under it cannot be placed back from the
    /// world (the inverse is not finite), and bodies under it leave the physics world.
    /// </summary>
    private Vector3 Scale(JsonElement e, string path)
    {
        var scale = (Vector3)Parse(e, typeof(Vector3), path).Create(default)!;
        for (var i = 0; i < 3; i++)
        {
            // The absolute value lets negative scales through: -1 and exactly 0.001 pass, 0.0005
            // and 0 fail. The error path points at the single part, not at the whole array.
            if (MathF.Abs(scale[i]) < MinScale)
            {
                throw Error(JsonPaths.Index(path, i), $"a scale of {scale[i].ToString(CultureInfo.InvariantCulture)} flattens the object; each part of a scale is at least {MinScale.ToString(CultureInfo.InvariantCulture)} across");
            }
        }

        return scale;
    }
}
