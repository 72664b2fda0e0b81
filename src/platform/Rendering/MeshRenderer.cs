using System.Numerics;

namespace KnifeOrbit.Platform.Rendering;

/// <summary>
/// Draws a built-in shape in one colour at its object's placement. Every shape fills the box of
/// <see cref="Size"/> centred on the object, in the object's own axes: a sphere of size [1,1,1] has diameter 1,
/// a cylinder or cone stands along +Y (the cone's tip up), a capsule keeps round ends of the larger horizontal
/// size, and a plane is a flat size.x × size.z quad facing +Y.
/// </summary>
public sealed class MeshRenderer : Component
{
    [Setting]
    private MeshShape mesh = MeshShape.Cube;

    [Setting]
    private Rgba color = Rgba.White;

    [Setting]
    private Vector3 size = Vector3.One;

    [Setting]
    private bool castShadows = true;

    public MeshShape Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    /// <summary>The colour of this renderer's own material; changing it changes no other renderer.</summary>
    public Rgba Color
    {
        get => color;
        set => color = value;
    }

    public Vector3 Size
    {
        get => size;
        set => size = value;
    }

    public bool CastShadows
    {
        get => castShadows;
        set => castShadows = value;
    }

    /// <summary>Object-to-world placement of the unit shape, with <see cref="Size"/> applied first.</summary>
    public Matrix4x4 LocalToWorld => Matrix4x4.CreateScale(size) * Transform.LocalToWorld;
}
