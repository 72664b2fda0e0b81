/*
 * Turns collider dimensions into line and sphere calls on an IDebugDraw: Box takes local-space
 * measures and places them through the transform, while Capsule expects world-space points and a
 * radius that is already scaled.
 */
using System.Numerics;

namespace KnifeOrbit.Platform.Physics;

/// <summary>Wire outlines of collider shapes for debug drawing: triggers in green, solid colliders in yellow.</summary>
internal static class ColliderDrawing
{
    private static readonly Rgba solid = new(1f, 0.85f, 0.2f);
    private static readonly Rgba trigger = new(0.3f, 1f, 0.4f);

    public static Rgba ColorOf(Collider c) => c.IsTrigger ? trigger : solid;

    public static void Box(IDebugDraw draw, Transform t, Vector3 center, Vector3 size, Rgba color)
    {
        var half = size * 0.5f;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index pick the side on X, Y and Z, so corner 5 (101) is +X,
            // -Y, +Z.
            var local = center + new Vector3(
                (i & 1) == 0 ? -half.X : half.X,
                (i & 2) == 0 ? -half.Y : half.Y,
                (i & 4) == 0 ? -half.Z : half.Z);
            corners[i] = t.TransformPoint(local);
        }

        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                // Corners one bit apart share an edge; drawing only from the clear bit gives 12
                // edges once each, such as 5 to 7 but not 7 to 5.
                if ((i & bit) == 0)
                {
                    draw.Line(corners[i], corners[i | bit], color);
                }
            }
        }
    }

    /// <summary>An upright capsule: the two end spheres and four lines joining them.</summary>
    public static void Capsule(IDebugDraw draw, Vector3 bottom, Vector3 top, Vector3 right, Vector3 forward, float radius,
        Rgba color)
    {
        // The ends are sphere centres, so the outline extends a radius beyond them; right and
        // forward must be unit length for the side lines to meet the spheres.
        draw.WireSphere(bottom, radius, color);
        draw.WireSphere(top, radius, color);
        draw.Line(bottom + (right * radius), top + (right * radius), color);
        draw.Line(bottom - (right * radius), top - (right * radius), color);
        draw.Line(bottom + (forward * radius), top + (forward * radius), color);
        draw.Line(bottom - (forward * radius), top - (forward * radius), color);
    }
}
