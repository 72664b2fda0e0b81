using System.Numerics;

namespace KnifeOrbit.Desktop;

/// <summary>
/// Builds a <see cref="MeshData"/> turned round the Y axis: rings of vertices (each slice's direction in the X-Z
/// plane from <c>around</c>, the seam's vertex repeated), bands of quads between two rings, and flat caps.
/// Triangles turn counter-clockwise seen from outside.
/// </summary>
internal sealed class LatheBuilder(int slices, Func<float, Vector2> around)
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<ushort> indices = [];

    /// <summary>A ring of radius <paramref name="radius"/> at height <paramref name="y"/>, normals of that outward and up part; returns its first vertex.</summary>
    public int Ring(float radius, float y, float outward, float up)
    {
        var first = positions.Count;
        for (var s = 0; s <= slices; s++)
        {
            var d = Direction(s);
            positions.Add(new Vector3(d.X * radius, y, d.Y * radius));
            normals.Add(Vector3.Normalize(new Vector3(d.X * outward, up, d.Y * outward)));
        }

        return first;
    }

    /// <summary>Quads from each slice of the lower ring to the upper; a quad whose upper edge is a point keeps one triangle.</summary>
    public void Band(int lower, int upper)
    {
        var pointTop = positions[upper] == positions[upper + 1];
        for (var s = 0; s < slices; s++)
        {
            var (a, b, c, d) = (lower + s, lower + s + 1, upper + s + 1, upper + s);
            Triangle(a, c, b);
            if (!pointTop)
            {
                Triangle(a, d, c);
            }
        }
    }

    /// <summary>A flat disc closing the shape at height <paramref name="y"/>, facing up (+1) or down (-1).</summary>
    public void Cap(float radius, float y, float facing)
    {
        var normal = new Vector3(0f, facing, 0f);
        var center = positions.Count;
        positions.Add(new Vector3(0f, y, 0f));
        normals.Add(normal);
        for (var s = 0; s < slices; s++)
        {
            var d = Direction(s);
            positions.Add(new Vector3(d.X * radius, y, d.Y * radius));
            normals.Add(normal);
        }

        for (var s = 0; s < slices; s++)
        {
            var a = center + 1 + s;
            var b = center + 1 + ((s + 1) % slices);
            if (facing > 0f)
            {
                Triangle(center, a, b);
            }
            else
            {
                Triangle(center, b, a);
            }
        }
    }

    public MeshData Build() => new([.. positions], [.. normals], new float[positions.Count], [.. indices]);

    private Vector2 Direction(int slice) => around(2f * MathF.PI * (slice % slices) / slices);

    // Keeps the winding the caller means to be counter-clockwise from outside, whichever way round the slices turn.
    private void Triangle(int a, int b, int c)
    {
        var normal = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var outside = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(normal, outside) < 0f)
        {
            (b, c) = (c, b);
        }

        indices.AddRange([(ushort)a, (ushort)b, (ushort)c]);
    }
}
