using System.Numerics;

namespace KnifeOrbit.Desktop;

/// <summary>
/// A mesh renderer made ready for one frame's passes: its packed instance, bounding sphere, the heights of its lowest
/// and highest point (at most: from the box that holds the shape) and mesh kinds.
/// </summary>
internal readonly record struct PreparedMesh(Matrix4x4 Instance, Vector3 Center, float Radius, float Bottom, float Top, int Kind, int ShadowKind,
    bool Translucent, bool CastsShadow, bool Ground);
