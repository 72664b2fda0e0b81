using System.Numerics;

namespace KnifeOrbit.Desktop;

/// <summary>
/// A mesh renderer made ready for one frame's passes: its packed instance, bounding sphere, the heights of its lowest
/// and highest point (at most: from the box that holds the shape), mesh kinds, and the edges of a box round <see cref="Center"/>
/// that holds the shape (for a capsule, the cube round its sphere).
/// </summary>
internal readonly record struct PreparedMesh(Matrix4x4 Instance, Vector3 Center, float Radius, float Bottom, float Top, int Kind, int ShadowKind,
    bool Translucent, bool CastsShadow, bool Ground, Vector3 EdgeX, Vector3 EdgeY, Vector3 EdgeZ);
