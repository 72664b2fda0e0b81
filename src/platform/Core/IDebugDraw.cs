using System.Numerics;

namespace KnifeOrbit.Platform.Core;

/// <summary>Lines and wire shapes that a drawing host shows on top of the scene.</summary>
public interface IDebugDraw
{
    void Line(Vector3 from, Vector3 to, Rgba color);

    void WireSphere(Vector3 center, float radius, Rgba color);
}
