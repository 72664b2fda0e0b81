using System.Numerics;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>Debug lines and wire spheres, drawn inside the 3D pass.</summary>
internal sealed class RaylibDebugDraw : IDebugDraw
{
    public void Line(Vector3 from, Vector3 to, Rgba color) => Raylib.DrawLine3D(from, to, Colors.ToColor(color));

    public void WireSphere(Vector3 center, float radius, Rgba color) =>
        Raylib.DrawSphereWires(center, radius, 8, 12, Colors.ToColor(color));
}
