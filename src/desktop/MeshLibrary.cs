using System.Numerics;
using KnifeOrbit.Platform.Rendering;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// The built-in shapes, generated once on the GPU at unit size, each centred in the unit box (the correction
/// that places a mesh in its box is the identity for all of them). The round shapes (sphere, capsule, cylinder,
/// cone) come in <see cref="DetailLevels"/> levels of detail, finest first; a mesh kind names one shape at one
/// level.
/// </summary>
internal sealed class MeshLibrary
{
    public const int DetailLevels = 3;

    private static readonly int shapeCount = Enum.GetValues<MeshShape>().Length;

    // The shapes with coarser levels, in the order their extra kinds follow the shapes' own.
    private static readonly MeshShape[] detailed = [MeshShape.Sphere, MeshShape.Capsule, MeshShape.Cylinder, MeshShape.Cone];

    // Rings and slices per level: the finest is the detail the shapes have always had.
    private static readonly (int Rings, int Slices)[] sphereDetail = [(20, 28), (12, 16), (7, 10)];
    private static readonly (int RingsPerEnd, int Slices)[] capsuleDetail = [(10, 28), (6, 16), (4, 10)];
    private static readonly int[] cylinderDetail = [28, 16, 10];
    private static readonly (int Rings, int Slices)[] coneDetail = [(8, 28), (8, 16), (4, 10)];

    private readonly Mesh[] meshes = new Mesh[KindCount];
    private readonly Matrix4x4[] corrections = new Matrix4x4[shapeCount];

    /// <summary>
    /// How many mesh kinds there are: one per shape, one more per extra level of detail of each round shape, and
    /// the cube without its top.
    /// </summary>
    public static int KindCount => OpenBoxKind + 1;

    /// <summary>The kind of the unit cube without its top face.</summary>
    public static int OpenBoxKind => shapeCount + (detailed.Length * (DetailLevels - 1));

    public static bool HasDetailLevels(MeshShape shape) => Array.IndexOf(detailed, shape) >= 0;

    /// <summary>The kind of a shape at a level of detail (0 finest); shapes with one level ignore it.</summary>
    public static int KindOf(MeshShape shape, int detail)
    {
        var index = Array.IndexOf(detailed, shape);
        return detail == 0 || index < 0 ? (int)shape : shapeCount + (index * (DetailLevels - 1)) + detail - 1;
    }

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
        Array.Fill(corrections, Matrix4x4.Identity);
        meshes[(int)MeshShape.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)MeshShape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        meshes[OpenBoxKind] = Upload(MeshData.OpenBox());
        for (var level = 0; level < DetailLevels; level++)
        {
            meshes[KindOf(MeshShape.Sphere, level)] = Upload(MeshData.Sphere(sphereDetail[level].Rings, sphereDetail[level].Slices));
            meshes[KindOf(MeshShape.Capsule, level)] = Upload(MeshData.Capsule(capsuleDetail[level].RingsPerEnd, capsuleDetail[level].Slices));
            meshes[KindOf(MeshShape.Cylinder, level)] = Upload(MeshData.Cylinder(cylinderDetail[level]));
            meshes[KindOf(MeshShape.Cone, level)] = Upload(MeshData.Cone(coneDetail[level].Rings, coneDetail[level].Slices));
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
