using System.Numerics;

namespace KnifeOrbit.Desktop;

/// <summary>
/// Where the sun's depth can darken a level surface this frame. Each caster drawn into it is kept as the box that
/// holds it, seen along the sun's rays (its footprint across the sun's view: a convex outline in the sun's two
/// axes), with the height of its highest point. A level rectangle is darkened only if some caster higher than it
/// has a footprint that meets the rectangle's own, widened by the texels a lookup reads round its point; elsewhere
/// every lookup finds nothing in front and the shader's shadow term is zero.
/// </summary>
internal sealed class ShadowReach
{
    private readonly List<Caster> casters = [];
    private float margin;

    /// <summary>Towards the sun, unit length.</summary>
    public static Vector3 Towards { get; } = Vector3.Normalize(SceneRenderer.LightDirection);

    /// <summary>The first axis across the sun's view: level, square to the sun.</summary>
    public static Vector3 AcrossA { get; } = Vector3.Normalize(Vector3.Cross(Towards, Vector3.UnitY));

    /// <summary>The second axis across the sun's view.</summary>
    public static Vector3 AcrossB { get; } = Vector3.Cross(Towards, AcrossA);

    public int Count => casters.Count;

    /// <summary>Starts a frame whose lookups read up to <paramref name="reach"/> world units round their own point, across the sun's view.</summary>
    public void Clear(float reach)
    {
        casters.Clear();
        margin = reach;
    }

    /// <summary>Keeps a caster drawn into this frame's depth: the box that holds it (centre and edge vectors) and the height of its highest point.</summary>
    public void Add(Vector3 center, Vector3 x, Vector3 y, Vector3 z, float top)
    {
        var c = Across(center);
        var (ex, ey, ez) = (Across(x) * 0.5f, Across(y) * 0.5f, Across(z) * 0.5f);
        var half = Vector2.Abs(ex) + Vector2.Abs(ey) + Vector2.Abs(ez);
        casters.Add(new Caster(c, ex, ey, ez, c - half, c + half, top));
    }

    /// <summary>
    /// Whether the depth can darken any point of the level rectangle at height <paramref name="y"/>.
    /// A caster that rises no higher than the rectangle cannot: a lookup reads texels within a few of its own
    /// (the push along the normal, the filter and the nearest texel: 3.5), which on level ground lie at most
    /// 3.5 / 0.8 texels away along the sun's level direction; what stands no higher there comes at most that
    /// distance × 0.6 (the sun's level part) nearer the sun, 0.23 units at the widest square (90 units), while the
    /// lookup asks for 0.24 units (the bias) more than the pushed point, which lies nearer the sun still.
    /// </summary>
    public bool Darkens(float minX, float maxX, float minZ, float maxZ, float y)
    {
        var c = Across(new Vector3((minX + maxX) * 0.5f, y, (minZ + maxZ) * 0.5f));
        var tx = Across(new Vector3(maxX - minX, 0f, 0f)) * 0.5f;
        var tz = Across(new Vector3(0f, 0f, maxZ - minZ)) * 0.5f;
        var half = Vector2.Abs(tx) + Vector2.Abs(tz) + new Vector2(margin);
        var (min, max) = (c - half, c + half);
        foreach (var k in casters)
        {
            if (k.Top > y && k.Max.X >= min.X && k.Min.X <= max.X && k.Max.Y >= min.Y && k.Min.Y <= max.Y &&
                !Apart(k, c, tx, tz, Perpendicular(k.X)) && !Apart(k, c, tx, tz, Perpendicular(k.Y)) && !Apart(k, c, tx, tz, Perpendicular(k.Z)) &&
                !Apart(k, c, tx, tz, Perpendicular(tx)) && !Apart(k, c, tx, tz, Perpendicular(tz)))
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2 Across(Vector3 v) => new(Vector3.Dot(v, AcrossA), Vector3.Dot(v, AcrossB));

    private static Vector2 Perpendicular(Vector2 v) => new(-v.Y, v.X);

    // Whether the caster's outline and the rectangle's, widened by the margin's square, lie apart along the axis.
    private bool Apart(in Caster k, Vector2 c, Vector2 tx, Vector2 tz, Vector2 axis)
    {
        var reach = MathF.Abs(Vector2.Dot(k.X, axis)) + MathF.Abs(Vector2.Dot(k.Y, axis)) + MathF.Abs(Vector2.Dot(k.Z, axis)) +
            MathF.Abs(Vector2.Dot(tx, axis)) + MathF.Abs(Vector2.Dot(tz, axis)) + (margin * (MathF.Abs(axis.X) + MathF.Abs(axis.Y)));
        return MathF.Abs(Vector2.Dot(k.Center - c, axis)) > reach;
    }

    // A caster across the sun's view: its box's centre and half edges, their bounding rectangle, and its top.
    private readonly record struct Caster(Vector2 Center, Vector2 X, Vector2 Y, Vector2 Z, Vector2 Min, Vector2 Max, float Top);
}
