/*
 * Holds one limb's rotation keys and samples them, keeping the first or last key's rotation
 * outside their time range; the times must ascend, because Sample finds the neighbouring keys by
 * binary search.
 */
using System.Numerics;

namespace KnifeOrbit.Platform.Animation;

/// <summary>Keys of one limb's local rotation over time, sorted by time.</summary>
public sealed class LimbTrack
{
    public LimbTrack(string limbName, float[] times, Quaternion[] rotations)
    {
        if (times.Length == 0 || times.Length != rotations.Length)
        {
            throw new ArgumentException("A track needs as many rotations as times, and at least one key.");
        }

        LimbName = limbName;
        Times = times;
        Rotations = rotations;
    }

    public string LimbName { get; }

    public float[] Times { get; }

    public Quaternion[] Rotations { get; }

    /// <summary>The rotation at a time within the clip, interpolated between the neighbouring keys.</summary>
    public Quaternion Sample(float time)
    {
        var times = Times;
        if (time <= times[0])
        {
            return Rotations[0];
        }

        var last = times.Length - 1;
        if (time >= times[last])
        {
            return Rotations[last];
        }

        var hi = Array.BinarySearch(times, time);
        if (hi >= 0)
        {
            return Rotations[hi];
        }

        // A miss returns the complement of the next later key's index. With times 0, 0.5 and 1,
        // time 0.6 gives hi 2, lo 1 and t 0.2. The early returns above keep both indices in range.
        hi = ~hi;
        var lo = hi - 1;
        var t = (time - times[lo]) / (times[hi] - times[lo]);
        return MathUtil.Slerp(Rotations[lo], Rotations[hi], t);
    }
}
