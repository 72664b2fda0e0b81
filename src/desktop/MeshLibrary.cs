using System.Numerics;
using KnifeOrbit.Platform.Rendering;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// The built-in shapes, generated once on the GPU at unit size, with the correction that centres each in the
/// unit box (the generated cylinder and cone stand on y = 0).
/// </summary>
internal sealed class MeshLibrary
{
    private readonly Mesh[] meshes = new Mesh[Enum.GetValues<MeshShape>().Length];
    private readonly Matrix4x4[] corrections = new Matrix4x4[Enum.GetValues<MeshShape>().Length];

    public void Load()
    {
        Set(MeshShape.Cube, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Set(MeshShape.Sphere, Raylib.GenMeshSphere(0.5f, 20, 28), Matrix4x4.Identity);
        Set(MeshShape.Capsule, Raylib.GenMeshCylinder(0.5f, 1f, 28), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        Set(MeshShape.Cylinder, Raylib.GenMeshCylinder(0.5f, 1f, 28), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        Set(MeshShape.Cone, Raylib.GenMeshCone(0.5f, 1f, 28), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        Set(MeshShape.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);
    }

    public Mesh Get(MeshShape shape) => meshes[(int)shape];

    /// <summary>Placement of the unit mesh inside the unit box, applied before the renderer's size.</summary>
    public Matrix4x4 Correction(MeshShape shape) => corrections[(int)shape];

    public void Unload()
    {
        foreach (var mesh in meshes)
        {
            Raylib.UnloadMesh(mesh);
        }
    }

    private void Set(MeshShape shape, Mesh mesh, Matrix4x4 correction)
    {
        meshes[(int)shape] = mesh;
        corrections[(int)shape] = correction;
    }
}
