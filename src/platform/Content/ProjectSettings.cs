/*
 * Reads the project file over a set of built-in defaults and hands back the result. Load starts
 * from a fresh instance, reads the layer names, then walks the remaining fields, checking each
 * value before storing it. A field left out keeps its default, while an unknown field or a value
 * out of range throws an error carrying its JSON path, so a caller never receives half-read
 * settings. Physics values go into the shared PhysicsSettings object; the frame rate stays here.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Platform.Content;

/// <summary>
/// <c>content/project.json</c>: layer names, which layers do not collide, the physics step, gravity, the height
/// below which falling objects leave the world and the target frame rate.
/// <code>
/// { "layers": { "0": "Default", "8": "Ground" }, "ignoreCollisions": [["Knife", "Knife"]],
///   "fixedDelta": 0.02, "gravity": [0, -9.81, 0], "fallLimit": -50, "targetFrameRate": 60 }
/// </code>
/// </summary>
public sealed class ProjectSettings
{
    public const string FileName = "project.json";
    /// <summary>The strongest gravity a project may set: a thousand times the earth's.</summary>
    public const float MaxGravity = 1e4f;

    /// <summary>The shortest physics step a project may set.</summary>
    public const double MinFixedDelta = 0.001;

    /// <summary>
    /// Shown only in the unknown-field error, so it has to be kept in step with the cases of the
    /// switch in Load.
    /// </summary>
    private const string Fields = "layers, ignoreCollisions, fixedDelta, gravity, fallLimit, targetFrameRate";

    public ProjectSettings()
    {
        // These two names hold only while the file has no "layers" field; ReadLayers wipes them
        // before it fills in its own.
        Physics.LayerNames[0] = "Default";
        Physics.LayerNames[8] = "Ground";
    }

    public PhysicsSettings Physics { get; } = new();

    public int TargetFrameRate { get; private set; } = 60;

    public static ProjectSettings Load(ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var settings = new ProjectSettings();
        // A missing file is no error: the project then runs on the defaults.
        if (!library.Folder.Exists(FileName))
        {
            return settings;
        }

        using var document = library.Folder.Read(library.Folder.FullPath(FileName), FileName);
        var parser = new FileParser(library, FileName, inAsset: true);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw parser.WrongType(JsonPaths.Root, "an object", root);
        }

        // Layers first, so that the collision list may name them whatever the order in the file.
        if (root.TryGetProperty("layers", out var layers))
        {
            ReadLayers(settings, parser, layers, JsonPaths.Field(JsonPaths.Root, "layers"));
        }

        foreach (var (name, value) in parser.Properties(root, JsonPaths.Root))
        {
            var path = JsonPaths.Field(JsonPaths.Root, name);
            switch (name)
            {
                // The layers were read above and the schema field carries no setting; without
                // these cases both would reach the default branch and be rejected.
                case "layers":
                case JsonPaths.SchemaField:
                    break;
                case "ignoreCollisions":
                    var i = 0;
                    foreach (var pair in parser.Array(value, path))
                    {
                        // The index advances for each pair, so a bad second layer in the first
                        // pair is reported at $.ignoreCollisions[0][1].
                        var pairPath = JsonPaths.Index(path, i++);
                        if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                        {
                            throw parser.WrongType(pairPath, "a pair of layers", pair);
                        }

                        // Both entries may name the same layer, which stops objects of that layer
                        // from colliding with each other.
                        settings.Physics.SetLayersCollide(
                            parser.LayerIn(settings.Physics, pair[0], JsonPaths.Index(pairPath, 0)),
                            parser.LayerIn(settings.Physics, pair[1], JsonPaths.Index(pairPath, 1)),
                            false);
                    }

                    break;
                case "fixedDelta":
                    var step = parser.Number(value, path);
                    // Below a millisecond a frame would run so many steps that the game stalls.
                    settings.Physics.FixedDelta = step is >= MinFixedDelta and <= 1 ? (float)step
                        : throw parser.Error(path, $"the physics step must be from {MinFixedDelta} to 1 second");
                    break;
                case "gravity":
                    // The parser yields a value source rather than a vector; it is created at once
                    // with a default scope, since no scene object is involved here.
                    var gravity = (Vector3)parser.Parse(value, typeof(Vector3), path).Create(default)!;
                    // The limit applies to the length of the vector, not to each axis: [8000,
                    // 8000, 0] has a length of about 11314 and is refused. A NaN length fails the
                    // comparison too.
                    settings.Physics.Gravity = gravity.Length() <= MaxGravity ? gravity
                        : throw parser.Error(path, $"gravity of more than {MaxGravity} units per second squared throws bodies through each other in one step");
                    break;
                case "fallLimit":
                    var limit = parser.Number(value, path);
                    settings.Physics.FallLimit = double.IsFinite(limit) ? (float)limit
                        : throw parser.Error(path, "expected a height in world units");
                    break;
                case "targetFrameRate":
                    var rate = parser.Number(value, path);
                    // Comparing with the floor refuses fractions but accepts a whole number
                    // written with a decimal point: 60.0 passes, 59.5 does not.
                    settings.TargetFrameRate = rate is >= 1 and <= 1000 && rate == Math.Floor(rate) ? (int)rate
                        : throw parser.Error(path, "expected a whole number of frames per second from 1 to 1000");
                    break;
                default:
                    throw parser.Error(path, $"unknown field of the project; valid fields: {Fields}");
            }
        }

        return settings;
    }

    private static void ReadLayers(ProjectSettings settings, FileParser parser, JsonElement layers, string path)
    {
        if (layers.ValueKind != JsonValueKind.Object)
        {
            throw parser.WrongType(path, "an object of layer numbers to names", layers);
        }

        // The file's list replaces the defaults instead of adding to them, so { "3": "Wall" }
        // leaves layer 3 as the only named one. Clearing first also lets the file give "Default"
        // to another number without it counting as a duplicate.
        System.Array.Clear(settings.Physics.LayerNames);
        foreach (var (key, value) in parser.Properties(layers, path))
        {
            var p = JsonPaths.Field(path, key);
            // NumberStyles.None admits digits only, so "-1", "+1" and " 1" fail to parse and no
            // lower bound needs testing; "32" parses but is above the range.
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index > 31)
            {
                throw parser.Error(p, "layers are numbered 0 to 31");
            }

            var name = parser.String(value, p);
            // LayerOf finds names stored by earlier entries of this loop, so of two equal names
            // the second is the one reported.
            if (name.Length == 0 || settings.Physics.LayerOf(name) >= 0)
            {
                throw parser.Error(p, name.Length == 0 ? "a layer needs a name" : $"two layers are named '{name}'");
            }

            settings.Physics.LayerNames[index] = name;
        }
    }
}
