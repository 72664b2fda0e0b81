using System.Numerics;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// A copy of one frame's instanced draws, in order, with the materials and views they were drawn with: lets a
/// measurement draw exactly the same instances again without the scene.
/// </summary>
internal sealed class RenderRecord
{
    public List<(int Kind, Matrix4x4[] Instances, Material With)> Shadow { get; } = [];

    public List<(int Kind, Matrix4x4[] Instances, Material With)> Main { get; } = [];

    public Camera3D Camera { get; set; }

    public Matrix4x4 Projection { get; set; }

    public Vector3 ShadowCenter { get; set; }

    public float ShadowExtent { get; set; }
}
