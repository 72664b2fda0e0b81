using System.Numerics;

namespace KnifeOrbit.Desktop;

/// <summary>
/// The level's ground as seen from above: the level, opaque ground planes of one frame as rectangles in the X-Z
/// plane at their heights, those that line up end to end merged. It tells whether the ground hides a level
/// rectangle lying below it from an eye above: every line of sight from the eye to that rectangle passes the
/// ground's height inside one of the rectangles, so it meets the ground first.
/// </summary>
internal sealed class GroundCover
{
    private readonly List<(float MinX, float MaxX, float MinZ, float MaxZ, float Y)> rects = [];

    public int Count => rects.Count;

    public void Clear() => rects.Clear();

    /// <summary>Adds a plane given by its centre and its two edge vectors; a plane that is tilted or turned is left out.</summary>
    public void Add(Vector3 center, Vector3 acrossX, Vector3 acrossZ)
    {
        if (acrossX.Y != 0f || acrossZ.Y != 0f || acrossX.Z != 0f || acrossZ.X != 0f)
        {
            return;
        }

        var halfX = MathF.Abs(acrossX.X) * 0.5f;
        var halfZ = MathF.Abs(acrossZ.Z) * 0.5f;
        Add((center.X - halfX, center.X + halfX, center.Z - halfZ, center.Z + halfZ, center.Y));
    }

    /// <summary>Whether the ground hides, from <paramref name="eye"/>, the level rectangle at height <paramref name="y"/>.</summary>
    public bool Hides(Vector3 eye, float minX, float maxX, float minZ, float maxZ, float y)
    {
        foreach (var g in rects)
        {
            if (!(g.Y > y) || !(eye.Y > g.Y))
            {
                continue;
            }

            // Where the lines of sight to the rectangle's corners cross the ground's height: the rectangle drawn
            // towards the point under the eye.
            var k = (eye.Y - g.Y) / (eye.Y - y);
            if (eye.X + ((minX - eye.X) * k) > g.MinX && eye.X + ((maxX - eye.X) * k) < g.MaxX &&
                eye.Z + ((minZ - eye.Z) * k) > g.MinZ && eye.Z + ((maxZ - eye.Z) * k) < g.MaxZ)
            {
                return true;
            }
        }

        return false;
    }

    // Pieces of a path laid end to end become one rectangle, so that what lies under a seam is hidden too.
    private void Add((float MinX, float MaxX, float MinZ, float MaxZ, float Y) rect)
    {
        for (var i = 0; i < rects.Count; i++)
        {
            if (TryMerge(rects[i], rect, out var merged))
            {
                rects.RemoveAt(i);
                Add(merged);
                return;
            }
        }

        rects.Add(rect);
    }

    private static bool TryMerge((float MinX, float MaxX, float MinZ, float MaxZ, float Y) a, (float MinX, float MaxX, float MinZ, float MaxZ, float Y) b,
        out (float MinX, float MaxX, float MinZ, float MaxZ, float Y) merged)
    {
        merged = a;
        if (a.Y != b.Y)
        {
            return false;
        }

        if (a.MinX == b.MinX && a.MaxX == b.MaxX && a.MinZ <= b.MaxZ && b.MinZ <= a.MaxZ)
        {
            merged = (a.MinX, a.MaxX, MathF.Min(a.MinZ, b.MinZ), MathF.Max(a.MaxZ, b.MaxZ), a.Y);
            return true;
        }

        if (a.MinZ == b.MinZ && a.MaxZ == b.MaxZ && a.MinX <= b.MaxX && b.MinX <= a.MaxX)
        {
            merged = (MathF.Min(a.MinX, b.MinX), MathF.Max(a.MaxX, b.MaxX), a.MinZ, a.MaxZ, a.Y);
            return true;
        }

        return false;
    }
}
