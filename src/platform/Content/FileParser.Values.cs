/*
 * Reads single JSON elements as .NET values for the rest of the parser. ParseObject and
 * ParseComponent call some of these methods directly, while Parse hands the parser to the
 * setting's kind, which can call them in turn. Each method checks the JSON kind before it reads,
 * because JsonElement's own getters would throw an exception without file or path. The first
 * problem ends the parse with a ContentException; the path argument serves to name the place.
 * Nothing here changes the parser's state.
 */
using System.Globalization;
using System.Text.Json;

namespace KnifeOrbit.Platform.Content;

/// <summary>The values of a file: each JSON value read as what its setting needs, or one line naming what is wrong.</summary>
internal sealed partial class FileParser
{
    public JsonElement.ArrayEnumerator Array(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw WrongType(path, "an array", e);

    public string String(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw WrongType(path, "a string", e);

    public bool Bool(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw WrongType(path, "true or false", e),
    };

    public double Number(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw WrongType(path, "a number", e);
        }

        var d = e.GetDouble();
        // A literal such as 1e400 reads as infinity, which gets a message of its own before the
        // range test.
        if (!double.IsFinite(d))
        {
            throw Error(path, $"the number {e.GetRawText()} is too large");
        }

        // The limit itself is allowed: 1000000 passes and 1000001 does not.
        return Math.Abs(d) <= MaxMagnitude ? d
            : throw Error(path, $"the number {e.GetRawText()} is out of range: numbers in content lie between -{MaxMagnitude:0} and {MaxMagnitude:0}");
    }

    public int Layer(JsonElement e, string path) => LayerIn(library.Project.Physics, e, path);

    /// <summary>
    /// Takes the physics settings as an argument, so names can be looked up in settings other than
    /// those of the library's project.
    /// </summary>
    public int LayerIn(Physics.PhysicsSettings physics, JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var name = e.GetString()!;
            var layer = physics.LayerOf(name);
            // An empty name is refused whatever LayerOf returns for it, in line with the message,
            // which leaves unnamed layers out.
            if (layer < 0 || name.Length == 0)
            {
                var names = physics.LayerNames.Where(n => !string.IsNullOrEmpty(n));
                throw Error(path, $"unknown layer '{name}'; layers: {string.Join(", ", names)}");
            }

            return layer;
        }

        // Integer returns a boxed int for typeof(int), so the cast is exact. 2.5 and 3000000000
        // already fail there; 32 gets through and is stopped by the range test below.
        var value = (int)Integer(e, typeof(int), path, "a layer number (0 to 31) or name");
        return value is >= 0 and <= 31 ? value : throw Error(path, $"layer {value} is not between 0 and 31");
    }

    /// <summary>
    /// Checks the form of the text but looks up no object. The result keeps the wanted type, the
    /// file and the path along with the text.
    /// </summary>
    internal ReferenceValue Reference(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            throw WrongType(path, "a reference (\"@path/to/object\", \"@self\" or \"@self/Child\")", e);
        }

        var text = e.GetString()!;
        if (ReferenceValue.Check(text) is { } problem)
        {
            throw Error(path, problem);
        }

        if (inAsset)
        {
            throw Error(path, $"an asset cannot refer to scene objects ('{text}')");
        }

        return new ReferenceValue(text, type, File, path);
    }

    /// <summary>
    /// Returns a boxed value of exactly the given type. MaxMagnitude does not apply here; the range
    /// of the type is the limit.
    /// </summary>
    internal object Integer(JsonElement e, Type type, string path, string? expected = null)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw WrongType(path, expected ?? "an integer", e);
        }

        var d = e.GetDouble();
        // TryGetInt64 refuses 3.0, yet it is a whole number and is accepted through the double,
        // while 2.5 is not. Infinity equals its own floor, so it needs the separate test.
        if (!e.TryGetInt64(out var l) && (d != Math.Floor(d) || !double.IsFinite(d)))
        {
            throw WrongType(path, expected ?? "an integer", e);
        }

        try
        {
            // The long is preferred because a double holds whole numbers exactly only up to 2^53:
            // 9007199254740993 would lose its last digit. ChangeType throws on overflow, for
            // example for 300 as a byte.
            return e.TryGetInt64(out l) ? Convert.ChangeType(l, type, CultureInfo.InvariantCulture) : Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Error(path, $"the number {e.GetRawText()} does not fit {SettingKinds.Expected(type)} ({type.Name})");
        }
    }

    internal object Enum(JsonElement e, Type type, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            // The names and the values come in the same order (by value); a value taken from the array is boxed
            // as the enum without the runtime's box cache, which is compiled at run time on its first use.
            var text = e.GetString()!;
            var names = System.Enum.GetNames(type);
            // The exact spelling goes first, so that names differing only in case stay distinct;
            // the search that ignores case is the fallback.
            var exact = System.Array.IndexOf(names, text);
            if (exact >= 0)
            {
                return System.Enum.GetValues(type).GetValue(exact)!;
            }

            var loose = System.Array.FindIndex(names, n => string.Equals(n, text, StringComparison.OrdinalIgnoreCase));
            if (loose >= 0)
            {
                return System.Enum.GetValues(type).GetValue(loose)!;
            }
        }

        // Reached by unknown names and by other JSON kinds alike, so an enum cannot be given by
        // its number.
        throw WrongType(path, SettingKinds.Expected(type), e);
    }

    /// <summary>
    /// Both min and max are allowed lengths. The count is checked before any item is read, and a
    /// bad item is reported with its own index.
    /// </summary>
    internal float[] Numbers(JsonElement e, Type type, string path, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
        {
            throw WrongType(path, SettingKinds.Expected(type), e);
        }

        var values = new float[e.GetArrayLength()];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            values[i] = (float)Number(item, JsonPaths.Index(path, i));
            i++;
        }

        return values;
    }

    internal Rgba Colour(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            // Text without a leading '#' is refused before ParseColor sees it.
            return text.StartsWith('#') && RichText.ParseColor(text) is { } c ? c : throw WrongType(path, SettingKinds.Expected(typeof(Rgba)), e);
        }

        // With three numbers the fourth part is 1: [1, 0.5, 0] gives 1, 0.5, 0, 1. The parts are
        // not held to 0 to 1 here; Number's limit is the one that applies.
        var v = Numbers(e, typeof(Rgba), path, 3, 4);
        return new Rgba(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }
}
