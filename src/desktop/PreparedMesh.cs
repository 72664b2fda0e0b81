using System.Numerics;

namespace KnifeOrbit.Desktop;

/// <summary>A mesh renderer made ready for one frame's passes: its packed instance, bounding sphere and mesh kinds.</summary>
internal readonly record struct PreparedMesh(Matrix4x4 Instance, Vector3 Center, float Radius, int Kind, int ShadowKind, bool Translucent, bool CastsShadow,
    bool Ground);
