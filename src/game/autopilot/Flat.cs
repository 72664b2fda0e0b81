/*
 * Tests points and segments against boxes on the ground plane, counting a box's border as outside,
 * so a path may run along an edge or touch a corner.
 */
using System.Numerics;

namespace KnifeOrbit.Game.Autopilot;

/// <summary>The bot thinks on the ground plane: positions as (x, z), hazards as boxes on it.</summary>
internal static class Flat
{
    public static Vector2 Of(Vector3 v) => new(v.X, v.Z);

    public static bool Inside(Vector2 p, Vector2 min, Vector2 max) => p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y;

    /// <summary>Slab test of a segment against an axis-aligned rectangle.</summary>
    public static bool SegmentCrossesBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        var d = b - a;
        var t0 = 0f;
        var t1 = 1f;
        for (var axis = 0; axis < 2; axis++)
        {
            var start = axis == 0 ? a.X : a.Y;
            var delta = axis == 0 ? d.X : d.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            // With almost no movement on this axis the division below would blow up; the segment
            // is between the two sides throughout or not at all.
            if (MathF.Abs(delta) < 1e-6f)
            {
                if (start <= lo || start >= hi)
                {
                    return false;
                }

                continue;
            }

            var ta = (lo - start) / delta;
            var tb = (hi - start) / delta;
            // Heading towards lower values, the segment meets hi first.
            if (ta > tb)
            {
                (ta, tb) = (tb, ta);
            }

            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            // From (0,0) to (4,4), box (1,2) to (2,3) gives 0.25..0.5 on x and 0.5..0.75 on y:
            // only a corner is touched.
            if (t0 >= t1)
            {
                return false;
            }
        }

        return true;
    }
}
