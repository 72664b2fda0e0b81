using System.Numerics;
using KnifeOrbit.Platform.Rendering;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// The built-in shapes, generated once on the GPU at unit size, with the correction that centres each in the
/// unit box (the generated cylinder and cone stand on y = 0). Spheres and capsules come in
/// <see cref="DetailLevels"/> levels of detail, finest first; a mesh kind names one shape at one level.
/// </summary>
internal sealed class MeshLibrary
{
    public const int DetailLevels = 3;

    private static readonly int shapeCount = Enum.GetValues<MeshShape>().Length;

    // Rings and slices per level: the finest is the detail the shapes have always had.
    private static readonly (int Rings, int Slices)[] sphereDetail = [(20, 28), (12, 16), (7, 10)];
    private static readonly (int RingsPerEnd, int Slices)[] capsuleDetail = [(10, 28), (6, 16), (4, 10)];

    private readonly Mesh[] meshes = new Mesh[KindCount];
    private readonly Matrix4x4[] corrections = new Matrix4x4[shapeCount];

    /// <summary>How many mesh kinds there are: one per shape, and one more per extra level of detail of the two round shapes.</summary>
    public static int KindCount => shapeCount + (2 * (DetailLevels - 1));

    public static bool HasDetailLevels(MeshShape shape) => shape is MeshShape.Sphere or MeshShape.Capsule;

    /// <summary>The kind of a shape at a level of detail (0 finest); shapes with one level ignore it.</summary>
    public static int KindOf(MeshShape shape, int detail) => (shape, detail) switch
    {
        (_, 0) => (int)shape,
        (MeshShape.Sphere, _) => shapeCount + detail - 1,
        (MeshShape.Capsule, _) => shapeCount + DetailLevels - 1 + detail - 1,
        _ => (int)shape,
    };

    /// <summary>
    /// How a capsule mesh fills the box of <paramref name="size"/>: the scale of its round ends (as wide as the
    /// larger horizontal size, in both directions), how far the shader pushes each end out from the middle in the
    /// mesh's own units, and the height it reaches, at least its width.
    /// </summary>
    public static (Vector3 Scale, float Stretch, float Height) CapsuleFit(Vector3 size)
    {
        var diameter = MathF.Max(size.X, size.Z);
        var height = MathF.Max(size.Y, diameter);
        var stretch = diameter > 0f ? (height - diameter) * 0.5f / diameter : 0f;
        return (new Vector3(size.X, diameter, size.Z), stretch, height);
    }

    public void Load()
    {
        Set(MeshShape.Cube, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Set(MeshShape.Cylinder, Raylib.GenMeshCylinder(0.5f, 1f, 28), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        Set(MeshShape.Cone, Raylib.GenMeshCone(0.5f, 1f, 28), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        Set(MeshShape.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);
        corrections[(int)MeshShape.Sphere] = Matrix4x4.Identity;
        corrections[(int)MeshShape.Capsule] = Matrix4x4.Identity;
        for (var level = 0; level < DetailLevels; level++)
        {
            meshes[KindOf(MeshShape.Sphere, level)] = Upload(MeshData.Sphere(sphereDetail[level].Rings, sphereDetail[level].Slices));
            meshes[KindOf(MeshShape.Capsule, level)] = Upload(MeshData.Capsule(capsuleDetail[level].RingsPerEnd, capsuleDetail[level].Slices));
        }
    }

    public Mesh Get(int kind) => meshes[kind];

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

    // The arrays are the native library's to free when the mesh is unloaded, so they come from its allocator.
    private static unsafe Mesh Upload(MeshData data)
    {
        var count = data.Positions.Length;
        var mesh = new Mesh
        {
            VertexCount = count,
            TriangleCount = data.Indices.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort))),
        };
        for (var i = 0; i < count; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            mesh.Vertices[(3 * i) + 0] = p.X;
            mesh.Vertices[(3 * i) + 1] = p.Y;
            mesh.Vertices[(3 * i) + 2] = p.Z;
            mesh.Normals[(3 * i) + 0] = n.X;
            mesh.Normals[(3 * i) + 1] = n.Y;
            mesh.Normals[(3 * i) + 2] = n.Z;
            mesh.TexCoords[(2 * i) + 0] = 0f;
            mesh.TexCoords[(2 * i) + 1] = data.Ends[i];
        }

        for (var i = 0; i < data.Indices.Length; i++)
        {
            mesh.Indices[i] = data.Indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
