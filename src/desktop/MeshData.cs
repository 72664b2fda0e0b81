using System.Numerics;

namespace KnifeOrbit.Desktop;

/// <summary>
/// An indexed triangle mesh built on the CPU before it goes to the GPU. <see cref="Ends"/> tells a capsule's
/// vertices which round end they belong to (+1 top, -1 bottom, 0 for other shapes): the lit shader pushes them
/// apart by the instance's stretch, so one mesh serves capsules of every height.
/// </summary>
internal sealed class MeshData(Vector3[] positions, Vector3[] normals, float[] ends, ushort[] indices)
{
    public Vector3[] Positions { get; } = positions;

    public Vector3[] Normals { get; } = normals;

    public float[] Ends { get; } = ends;

    public ushort[] Indices { get; } = indices;

    /// <summary>A sphere of diameter 1 about the origin, poles on Y, with smooth normals.</summary>
    public static MeshData Sphere(int rings, int slices)
    {
        var latitudes = new float[rings + 1];
        var ends = new float[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            latitudes[i] = MathF.PI * i / rings;
        }

        return Build(latitudes, ends, slices);
    }

    /// <summary>
    /// A capsule at its shortest, a sphere of diameter 1 cut at the equator, with the equator ring doubled: the
    /// upper copy goes with the top end, the lower with the bottom, and the band between them becomes the
    /// straight side once the ends are pushed apart.
    /// </summary>
    public static MeshData Capsule(int ringsPerEnd, int slices)
    {
        var latitudes = new float[(2 * ringsPerEnd) + 2];
        var ends = new float[latitudes.Length];
        for (var i = 0; i <= ringsPerEnd; i++)
        {
            latitudes[i] = MathF.PI * 0.5f * i / ringsPerEnd;
            ends[i] = 1f;
            latitudes[latitudes.Length - 1 - i] = MathF.PI - latitudes[i];
            ends[latitudes.Length - 1 - i] = -1f;
        }

        return Build(latitudes, ends, slices);
    }

    /// <summary>
    /// A cone in the unit box, its base at the bottom and its tip at the top, with <paramref name="slices"/> sides
    /// starting on -X, smooth across the sides, and a flat base. The side is cut into <paramref name="rings"/>
    /// bands of even height: the normals shade across each band's two triangles, and a band that narrows much
    /// would show its diagonal. The last band meets the tip, whose normal points up.
    /// </summary>
    public static MeshData Cone(int rings, int slices)
    {
        var builder = new LatheBuilder(slices, angle => new Vector2(-MathF.Cos(angle), -MathF.Sin(angle)));

        // The side's normal leans up by the slope: radius 0.5 over height 1.
        var slope = Vector2.Normalize(new Vector2(1f, 0.5f));
        var lower = builder.Ring(0.5f, -0.5f, slope.X, slope.Y);
        for (var ring = 1; ring < rings; ring++)
        {
            var height = ring / (float)rings;
            var upper = builder.Ring(0.5f * (1f - height), height - 0.5f, slope.X, slope.Y);
            builder.Band(lower, upper);
            lower = upper;
        }

        builder.Band(lower, builder.Ring(0f, 0.5f, 0f, 1f));
        builder.Cap(0.5f, -0.5f, -1f);
        return builder.Build();
    }

    /// <summary>
    /// A cylinder in the unit box, standing on Y, with <paramref name="slices"/> sides starting on -Z, smooth round
    /// the side and with flat ends. Its normals change only round it, so one band of quads from end to end
    /// shades as any number of bands would.
    /// </summary>
    public static MeshData Cylinder(int slices)
    {
        var builder = new LatheBuilder(slices, angle => new Vector2(MathF.Sin(angle), -MathF.Cos(angle)));
        var bottom = builder.Ring(0.5f, -0.5f, 1f, 0f);
        var top = builder.Ring(0.5f, 0.5f, 1f, 0f);
        builder.Band(bottom, top);
        builder.Cap(0.5f, 0.5f, 1f);
        builder.Cap(0.5f, -0.5f, -1f);
        return builder.Build();
    }

    /// <summary>
    /// The unit cube without its top face, flat-shaded as the cube is: for a box whose top something else
    /// always covers, such as the body of a ground piece under its surface.
    /// </summary>
    public static MeshData OpenBox()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        ReadOnlySpan<Vector3> faces = [Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in faces)
        {
            // Two axes across the face, turned so that (u × v) points out of it: corners run counter-clockwise
            // seen from outside.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            var first = (ushort)positions.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add(0.5f * (normal + (u * a) + (v * b)));
                normals.Add(normal);
            }

            indices.AddRange([first, (ushort)(first + 1), (ushort)(first + 2), first, (ushort)(first + 2), (ushort)(first + 3)]);
        }

        return new MeshData([.. positions], [.. normals], new float[positions.Count], [.. indices]);
    }

    // Rings of vertices from the north pole (latitude 0) to the south pole (π), each with a seam vertex repeated.
    private static MeshData Build(float[] latitudes, float[] ringEnds, int slices)
    {
        var columns = slices + 1;
        var count = latitudes.Length * columns;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var ends = new float[count];
        for (var ring = 0; ring < latitudes.Length; ring++)
        {
            var (sin, cos) = MathF.SinCos(latitudes[ring]);
            for (var s = 0; s < columns; s++)
            {
                var (sinA, cosA) = MathF.SinCos(2f * MathF.PI * s / slices);
                var n = new Vector3(sin * cosA, cos, sin * sinA);
                var v = (ring * columns) + s;
                positions[v] = n * 0.5f;
                normals[v] = n;
                ends[v] = ringEnds[ring];
            }
        }

        var indices = new List<ushort>();
        for (var ring = 0; ring + 1 < latitudes.Length; ring++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = (ushort)((ring * columns) + s);
                var b = (ushort)(a + columns);
                var c = (ushort)(b + 1);
                var d = (ushort)(a + 1);

                // Counter-clockwise seen from outside; at a pole one triangle of the quad is squeezed flat.
                if (ring > 0)
                {
                    indices.AddRange([a, d, b]);
                }

                if (ring + 2 < latitudes.Length)
                {
                    indices.AddRange([d, c, b]);
                }
            }
        }

        return new MeshData(positions, normals, ends, [.. indices]);
    }
}
