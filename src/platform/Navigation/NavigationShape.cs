using System.Numerics;

namespace KnifeOrbit.Platform.Navigation;

/// <summary>A box, sphere or capsule in world space that the grid bakes as ground or as an obstacle.</summary>
public readonly struct NavigationShape
{
    private NavigationShape(NavigationShapeKind kind, Vector3 center, Vector3 halfExtents, Quaternion rotation, float radius,
        Vector3 a, Vector3 b)
    {
        Kind = kind;
        Center = center;
        HalfExtents = halfExtents;
        Rotation = rotation;
        Radius = radius;
        PointA = a;
        PointB = b;

        // The bake asks a shape about many points: its turn back into its own frame is worked out once.
        inverseRotation = Quaternion.Conjugate(rotation);
        down = Vector3.Transform(-Vector3.UnitY, inverseRotation);
    }

    private readonly Quaternion inverseRotation;
    private readonly Vector3 down;

    public NavigationShapeKind Kind { get; }

    public Vector3 Center { get; }

    /// <summary>Half the box's size along its own axes.</summary>
    public Vector3 HalfExtents { get; }

    public Quaternion Rotation { get; }

    public float Radius { get; }

    /// <summary>The ends of a capsule's inner segment.</summary>
    public Vector3 PointA { get; }

    public Vector3 PointB { get; }

    public static NavigationShape Box(Vector3 center, Vector3 size, Quaternion rotation) =>
        new(NavigationShapeKind.Box, center, Vector3.Abs(size) * 0.5f, Quaternion.Normalize(rotation), 0f, center, center);

    public static NavigationShape Box(Vector3 center, Vector3 size) => Box(center, size, Quaternion.Identity);

    public static NavigationShape Sphere(Vector3 center, float radius) =>
        new(NavigationShapeKind.Sphere, center, new Vector3(radius), Quaternion.Identity, radius, center, center);

    public static NavigationShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new(NavigationShapeKind.Capsule, (a + b) * 0.5f, Vector3.Zero, Quaternion.Identity, radius, a, b);

    /// <summary>The world-space bounding box.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        switch (Kind)
        {
            case NavigationShapeKind.Box:
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                var h = HalfExtents;
                var extent = new Vector3(
                    (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
                    (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
                    (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z));
                return (Center - extent, Center + extent);
            case NavigationShapeKind.Sphere:
                return (Center - new Vector3(Radius), Center + new Vector3(Radius));
            default:
                var r = new Vector3(Radius);
                return (Vector3.Min(PointA, PointB) - r, Vector3.Max(PointA, PointB) + r);
        }
    }

    /// <summary>Distance from a point to the shape's surface; 0 inside.</summary>
    public float Distance(Vector3 p)
    {
        switch (Kind)
        {
            case NavigationShapeKind.Box:
                var local = Vector3.Transform(p - Center, inverseRotation);
                var q = Vector3.Max(Vector3.Abs(local) - HalfExtents, Vector3.Zero);
                return q.Length();
            case NavigationShapeKind.Sphere:
                return MathF.Max(0f, Vector3.Distance(p, Center) - Radius);
            default:
                var ab = PointB - PointA;
                var len2 = ab.LengthSquared();
                var t = len2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - PointA, ab) / len2, 0f, 1f);
                return MathF.Max(0f, Vector3.Distance(p, PointA + (ab * t)) - Radius);
        }
    }

    /// <summary>The height of the shape's highest surface point above (x, z), if the vertical line there meets it.</summary>
    public bool TryTop(float x, float z, out float y)
    {
        switch (Kind)
        {
            case NavigationShapeKind.Box:
                return BoxTop(x, z, out y);
            case NavigationShapeKind.Sphere:
                return SphereTop(Center, x, z, out y);
            default:
                // The capsule's top over (x, z) is the highest top of the spheres along its segment.
                var found = false;
                y = float.NegativeInfinity;
                const int samples = 16;
                for (var i = 0; i <= samples; i++)
                {
                    if (SphereTop(Vector3.Lerp(PointA, PointB, i / (float)samples), x, z, out var top) && top > y)
                    {
                        y = top;
                        found = true;
                    }
                }

                return found;
        }
    }

    private bool SphereTop(Vector3 c, float x, float z, out float y)
    {
        var d2 = ((x - c.X) * (x - c.X)) + ((z - c.Z) * (z - c.Z));
        var r2 = Radius * Radius;
        y = d2 <= r2 ? c.Y + MathF.Sqrt(r2 - d2) : 0f;
        return d2 <= r2;
    }

    private bool BoxTop(float x, float z, out float y)
    {
        // Slab test of a downward vertical line in the box's own frame.
        var top = Center.Y + HalfExtents.Length() + 1f;
        if (Rotation == Quaternion.Identity)
        {
            return UprightBoxTop(new Vector3(x, top, z) - Center, top, out y);
        }

        var origin = Vector3.Transform(new Vector3(x, top, z) - Center, inverseRotation);
        var dir = down;
        float tMin = 0f, tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = dir[axis];
            var h = HalfExtents[axis];
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < -h || o > h)
                {
                    y = 0f;
                    return false;
                }

                continue;
            }

            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                y = 0f;
                return false;
            }
        }

        y = top - tMin;
        return true;
    }

    // The slab test above for a box in the world's axes, where the line runs straight down its Y axis: the same
    // arithmetic with the turns and the sideways axes' divisions left out, so that the heights are the same.
    private bool UprightBoxTop(Vector3 origin, float top, out float y)
    {
        var h = HalfExtents;
        if (origin.X < -h.X || origin.X > h.X || origin.Z < -h.Z || origin.Z > h.Z)
        {
            y = 0f;
            return false;
        }

        var entry = MathF.Max(0f, origin.Y - h.Y);
        if (entry > origin.Y + h.Y)
        {
            y = 0f;
            return false;
        }

        y = top - entry;
        return true;
    }
}
