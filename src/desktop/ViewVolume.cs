using System.Numerics;

namespace KnifeOrbit.Desktop;

/// <summary>
/// The six planes that bound what a view-projection sees, to leave out of a pass what it would clip away. The
/// matrix is in the layout the shaders take (clip = M · p for column vectors, rows in M11…M44 order); the planes
/// face inwards.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector4 left;
    private readonly Vector4 right;
    private readonly Vector4 bottom;
    private readonly Vector4 top;
    private readonly Vector4 near;
    private readonly Vector4 far;

    private ViewVolume(Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var y = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var z = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var w = new Vector4(m.M41, m.M42, m.M43, m.M44);
        left = Normalize(w + x);
        right = Normalize(w - x);
        bottom = Normalize(w + y);
        top = Normalize(w - y);
        near = Normalize(w + z);
        far = Normalize(w - z);
    }

    public static ViewVolume FromClip(Matrix4x4 viewProjection) => new(viewProjection);

    /// <summary>False only when the sphere lies wholly outside one of the planes; true near corners is the safe side.</summary>
    public bool Touches(Vector3 center, float radius) =>
        Distance(left, center) >= -radius && Distance(right, center) >= -radius &&
        Distance(bottom, center) >= -radius && Distance(top, center) >= -radius &&
        Distance(near, center) >= -radius && Distance(far, center) >= -radius;

    /// <summary>
    /// False only when the sphere at both ends of a straight sweep lies wholly outside one of the planes: then no
    /// point of the sweep (the capsule from <paramref name="from"/> to <paramref name="to"/>) is inside.
    /// </summary>
    public bool TouchesSwept(Vector3 from, Vector3 to, float radius) =>
        Reaches(left, from, to, radius) && Reaches(right, from, to, radius) && Reaches(bottom, from, to, radius) &&
        Reaches(top, from, to, radius) && Reaches(near, from, to, radius) && Reaches(far, from, to, radius);

    private static bool Reaches(Vector4 plane, Vector3 from, Vector3 to, float radius) =>
        Distance(plane, from) >= -radius || Distance(plane, to) >= -radius;

    private static float Distance(Vector4 plane, Vector3 p) => (plane.X * p.X) + (plane.Y * p.Y) + (plane.Z * p.Z) + plane.W;

    private static Vector4 Normalize(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
