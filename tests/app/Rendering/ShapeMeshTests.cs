/*
 * Checks generated meshes by their geometry instead of by stored vertex lists, and checks that
 * mesh kind numbers do not collide. The sphere, capsule, cone and cylinder tests each build a
 * mesh, test its size and normals, and pass it to AssertClosedAndOutward, which stretches the
 * vertices by their Ends values, tests each triangle's facing and pairs up directed edges through
 * Key. The open box has a rim with unpaired edges, so its test checks winding by itself. The tests
 * share no mutable state.
 */
using System.Numerics;
using KnifeOrbit.Desktop;

namespace KnifeOrbit.App.Tests.Rendering;

public class ShapeMeshTests
{
    public static TheoryData<int, int> Details => new() { { 20, 28 }, { 12, 16 }, { 7, 10 }, { 2, 3 } };

    [Theory]
    [MemberData(nameof(Details))]
    public void Sphere_HasUnitDiameter_UnitNormals_AndEveryTriangleFacesOut(int rings, int slices)
    {
        var mesh = MeshData.Sphere(rings, slices);

        AssertClosedAndOutward(mesh, Vector3.One, 0f);
        Assert.All(mesh.Positions, p => Assert.Equal(0.5f, p.Length(), 1e-5f));
        // With Ends at zero the stretch offset moves no vertex, so a sphere keeps its shape
        // whatever stretch is applied.
        Assert.All(mesh.Ends, e => Assert.Equal(0f, e));
    }

    [Theory]
    [InlineData(0.3f, 1.2f, 0.3f)]
    [InlineData(0.4f, 0.9f, 0.2f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.6f, 0.2f, 0.6f)]
    public void Capsule_StretchedAsTheShaderDoes_FillsItsBox_WithRoundEnds(float x, float y, float z)
    {
        var size = new Vector3(x, y, z);
        var (scale, stretch, height) = MeshLibrary.CapsuleFit(size);
        var mesh = MeshData.Capsule(6, 16);
        // The offset is added before scaling, so stretch is in unscaled mesh units. That is why
        // the end centres below are multiplied by scale.Y too.
        var placed = mesh.Positions.Select((p, i) => (p + new Vector3(0f, mesh.Ends[i] * stretch, 0f)) * scale).ToArray();

        var min = placed.Aggregate(Vector3.Min);
        var max = placed.Aggregate(Vector3.Max);
        // A capsule cannot be lower than it is wide: a box of 0.6 × 0.2 × 0.6 is expected to come
        // out 0.6 high, not 0.2.
        var expected = new Vector3(x, MathF.Max(y, MathF.Max(x, z)), z);
        Assert.Equal(expected.Y, height, 1e-5f);
        Assert.Equal(expected.X, max.X - min.X, 1e-4f);
        Assert.Equal(expected.Y, max.Y - min.Y, 1e-4f);
        Assert.Equal(expected.Z, max.Z - min.Z, 1e-4f);
        // Opposite corners that sum to zero mean the placed capsule is centred on the origin.
        Assert.Equal(0f, (max + min).Length(), 1e-4f);

        // Every vertex of an end lies on that end's half sphere: the ends are round, not squashed.
        for (var i = 0; i < placed.Length; i++)
        {
            var center = new Vector3(0f, mesh.Ends[i] * stretch * scale.Y, 0f);
            // Dividing by the scale undoes it, so an end with unequal X and Z (0.4 and 0.2) is
            // still compared with a plain sphere of radius 0.5.
            var onUnit = (placed[i] - center) / scale;
            Assert.Equal(0.5f, onUnit.Length(), 1e-4f);
            Assert.True(mesh.Ends[i] * mesh.Positions[i].Y >= -1e-6f, "an end's vertex lies past the middle");
        }

        // A stretch above zero pulls the two ends apart, so the wall between them has an area and
        // its facing can be tested.
        AssertClosedAndOutward(mesh, Vector3.One, 0.7f);
    }

    public static TheoryData<string, int> Lathes => new() { { "cone", 28 }, { "cone", 10 }, { "cylinder", 28 }, { "cylinder", 3 } };

    [Theory]
    [MemberData(nameof(Lathes))]
    public void ConeAndCylinder_FillTheUnitBox_AreClosed_AndShadeSmoothlyRoundTheSide(string shape, int slices)
    {
        // Slice counts above 10 give the cone 8 as its first argument, the rest 1, so 28 and 10
        // cover both a fine and a coarse cone.
        var mesh = shape == "cone" ? MeshData.Cone(slices > 10 ? 8 : 1, slices) : MeshData.Cylinder(slices);

        AssertClosedAndOutward(mesh, Vector3.One, 0f);
        Assert.Equal(-0.5f, mesh.Positions.Min(p => p.Y), 1e-6f);
        Assert.Equal(0.5f, mesh.Positions.Max(p => p.Y), 1e-6f);
        // The radius is measured, not the X and Z extents, because few slices do not reach every
        // side of the box: with 3 slices starting at Z = -0.5, the other two corners lie at Z =
        // 0.25.
        Assert.Equal(0.5f, mesh.Positions.Max(p => new Vector2(p.X, p.Z).Length()), 1e-5f);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 1e-5f));

        // The side's corners start where the shapes have always had one (the cone's on -X, the cylinder's on
        // -Z), so their outlines are as before.
        var first = shape == "cone" ? new Vector3(-0.5f, -0.5f, 0f) : new Vector3(0f, -0.5f, -0.5f);
        Assert.Contains(mesh.Positions, p => Vector3.Distance(p, first) < 1e-5f);

        // A side vertex's normal is the side's true normal there (a cone's leans up by its slope), not a
        // face's: neighbouring faces shade into each other.
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            var (p, n) = (mesh.Positions[i], mesh.Normals[i]);
            var radial = new Vector2(p.X, p.Z);
            // Leaves out cap vertices, whose normals point straight up or down, and vertices near
            // the axis, such as a cone's tip, where the radial direction is undefined.
            if (MathF.Abs(n.Y) < 0.999f && radial.Length() > 0.4f)
            {
                var across = Vector2.Normalize(radial);
                // The cone's side moves in by 0.5 over a rise of 1, and (1, 0.5) is perpendicular
                // to (-0.5, 1), hence 0.5 for Y before normalizing.
                var expected = shape == "cone" ? Vector3.Normalize(new Vector3(across.X, 0.5f, across.Y)) : new Vector3(across.X, 0f, across.Y);
                Assert.Equal(expected, n, new Vector3Comparer(1e-5f));
            }
        }
    }

    [Fact]
    public void OpenBox_IsTheUnitCubeWithoutItsTop_EveryFaceOutwards()
    {
        var mesh = MeshData.OpenBox();

        Assert.Equal(new Vector3(-0.5f), mesh.Positions.Aggregate(Vector3.Min));
        Assert.Equal(new Vector3(0.5f), mesh.Positions.Aggregate(Vector3.Max));
        Assert.DoesNotContain(mesh.Normals, n => n.Y > 0f);
        // Four sides and the bottom. A sixth direction would mean a lid or a tilted face.
        Assert.Equal(5, mesh.Normals.Distinct().Count());
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.Equal(mesh.Normals[mesh.Indices[t]], normal);
            // The face's plane must lie half a unit from the centre along its own normal, which a
            // face pointing inwards would fail with -0.5.
            Assert.Equal(0.5f, Vector3.Dot(a, normal), 1e-6f);
        }
    }

    [Fact]
    public void EveryShapeAtEveryLevel_HasAKindOfItsOwn()
    {
        var kinds = new HashSet<int>();
        foreach (var shape in Enum.GetValues<KnifeOrbit.Platform.Rendering.MeshShape>())
        {
            // Level 0 keeps the shape's enum value as its kind, so the other levels and the open
            // box must take numbers outside the enum's.
            Assert.Equal((int)shape, MeshLibrary.KindOf(shape, 0));
            var levels = MeshLibrary.HasDetailLevels(shape) ? MeshLibrary.DetailLevels : 1;
            for (var level = 0; level < levels; level++)
            {
                var kind = MeshLibrary.KindOf(shape, level);
                Assert.InRange(kind, 0, MeshLibrary.KindCount - 1);
                Assert.True(kinds.Add(kind), $"{shape} at level {level} shares kind {kind}");
            }
        }

        Assert.True(kinds.Add(MeshLibrary.OpenBoxKind), "the open box shares a kind");
        // KindCount has to grow with each shape or detail level added, or this total no longer
        // matches.
        Assert.Equal(MeshLibrary.KindCount, kinds.Count);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance is not transitive, so no hash of the components could agree
        /// with Equals. One constant leaves the decision to Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    // Each edge is shared by exactly two triangles that run it in opposite directions (a closed surface), and
    // each triangle's winding turns counter-clockwise seen from outside the stretched shape.
    private static void AssertClosedAndOutward(MeshData mesh, Vector3 scale, float stretch)
    {
        var p = mesh.Positions.Select((v, i) => (v + new Vector3(0f, mesh.Ends[i] * stretch, 0f)) * scale).ToArray();
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (p[mesh.Indices[t]], p[mesh.Indices[t + 1]], p[mesh.Indices[t + 2]]);
            var normal = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            // Outward is measured from the nearest point of the axis segment between -stretch and
            // stretch. With stretch 0.7, a centroid at Y 0.5 gives a level direction, and one at Y
            // 1.0 is measured from Y 0.7. The segment is not scaled, which suits the scale of one
            // that callers pass.
            var outward = centroid - new Vector3(0f, Math.Clamp(centroid.Y, -stretch, stretch), 0f);
            // A triangle without area has no direction to test, but its edges are still counted
            // below.
            if (normal.LengthSquared() > 1e-12f)
            {
                Assert.True(Vector3.Dot(normal, outward) > 0f, $"triangle {t / 3} faces inwards");
            }

            // Edges are keyed by rounded position, not by index, as vertices repeated for their
            // normals have different indices. Key adds 0f to turn negative zero into zero.
            foreach (var (from, to) in new[] { (Key(a), Key(b)), (Key(b), Key(c)), (Key(c), Key(a)) })
            {
                edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
            }
        }

        foreach (var ((from, to), count) in edges)
        {
            // A count of 2 means two triangles run the edge the same way, so one is flipped or
            // doubled; a missing reverse edge means a hole.
            Assert.True(count == 1 && edges.GetValueOrDefault((to, from)) == 1, $"edge {from} → {to} is not shared once each way");
        }
    }

    // The seam's and the poles' repeated vertices meet at one point, up to rounding.
    private static Vector3 Key(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);
}
