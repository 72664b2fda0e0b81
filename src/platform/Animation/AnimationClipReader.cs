/*
 * Turns clip JSON into an AnimationClip in one pass, checking it on the way. Each limb's key list
 * becomes two parallel arrays, times and quaternions, held by one LimbTrack, while the latest key
 * time over the limbs is kept as the fallback length. A failed check throws with the JSON path of
 * the bad value, so no partial clip is returned.
 */
using System.Numerics;

namespace KnifeOrbit.Platform.Animation;

/// <summary>
/// Reads a clip file: <c>{ "length": 1, "loop": true, "limbs": { "LeftForearm": [ { "t": 0, "rotation": [x, y, z] } ] } }</c>.
/// Rotations are local Euler degrees; the length defaults to the last key's time.
/// </summary>
public static class AnimationClipReader
{
    public static AnimationClip Read(string file, string json)
    {
        var f = new JsonFields(file);
        using var doc = JsonFields.Parse(file, json);
        var root = f.Object(doc.RootElement, "$");
        f.OnlyKnown(root, "$", "length", "loop", "limbs");
        var loop = f.Optional(root, "loop") is { } l && f.Bool(l, "$.loop");
        var limbs = f.Object(f.Required(root, "$", "limbs"), "$.limbs");
        var tracks = new List<LimbTrack>();
        var lastKey = 0f;
        foreach (var limb in limbs.EnumerateObject())
        {
            var path = $"$.limbs.{limb.Name}";
            var keys = f.List(limb.Value, path);
            // An empty list would make times[^1] below fail with an index error that names no
            // path.
            if (keys.GetArrayLength() == 0)
            {
                throw f.Fail(path, "a limb needs at least one key");
            }

            var times = new float[keys.GetArrayLength()];
            var rotations = new Quaternion[times.Length];
            for (var i = 0; i < times.Length; i++)
            {
                var keyPath = $"{path}[{i}]";
                var key = f.Object(keys[i], keyPath);
                f.OnlyKnown(key, keyPath, "t", "rotation");
                times[i] = f.Number(f.Required(key, keyPath, "t"), $"{keyPath}.t");
                if (times[i] < 0f)
                {
                    throw f.Fail($"{keyPath}.t", "a key's time cannot be negative");
                }

                // Equal times fail too: keys at 0, 0.5, 0.5 stop at index 2. This order is what
                // makes the last key the limb's latest.
                if (i > 0 && times[i] <= times[i - 1])
                {
                    throw f.Fail($"{keyPath}.t", $"keys must be in increasing time order ({times[i]} after {times[i - 1]})");
                }

                rotations[i] = MathUtil.FromEuler(f.Vector(f.Required(key, keyPath, "rotation"), $"{keyPath}.rotation"));
            }

            lastKey = MathF.Max(lastKey, times[^1]);
            tracks.Add(new LimbTrack(limb.Name, times, rotations));
        }

        // Limbs ending at 0.8 and 1.2 give 1.2 when no length is set; a given length wins, even a
        // shorter one.
        var length = lastKey;
        if (f.Optional(root, "length") is { } len)
        {
            length = f.Number(len, "$.length");
            if (length <= 0f)
            {
                throw f.Fail("$.length", "a clip's length must be above 0");
            }
        }

        // Only the fallback can still be 0 here, and an empty limbs object also leaves it so.
        if (length <= 0f)
        {
            throw f.Fail("$.length", "a clip whose keys all sit at time 0 needs a length above 0");
        }

        return new AnimationClip(Path.GetFileNameWithoutExtension(file), length, loop, [.. tracks]);
    }
}
