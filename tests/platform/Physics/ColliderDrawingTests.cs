/*
 * Checks the outlines that colliders send to an IDebugDraw. Recorder stores the calls in place of
 * a renderer, so the test can count lines and spheres and compare their colours. A stretched box
 * and a trigger sphere are drawn in one pass, and no frame is run before it.
 */
using System.Numerics;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Physics;

[Collection("Runtime")]
public sealed class ColliderDrawingTests
{
    /// <summary>
    /// Keeps lines and spheres in separate lists, so each collider's output can be told apart by
    /// its kind of call.
    /// </summary>
    private sealed class Recorder : IDebugDraw
    {
        public List<(Vector3 From, Vector3 To, Rgba Color)> Lines { get; } = [];

        public List<(Vector3 Center, float Radius, Rgba Color)> Spheres { get; } = [];

        public void Line(Vector3 from, Vector3 to, Rgba color) => Lines.Add((from, to, color));

        public void WireSphere(Vector3 center, float radius, Rgba color) => Spheres.Add((center, radius, color));
    }

    [Fact]
    public void Colliders_DrawTheirOutlines_TriggersInAnotherColour()
    {
        var world = new TestWorld((r, roots) =>
        {
            var crate = Bodies.At(r, "Crate", new Vector3(10, 0, 0));
            // The scale is on the transform and not in the collider's size, so the outline must
            // apply it.
            crate.Transform.LocalScale = new Vector3(2, 1, 1);
            crate.Box(Vector3.One);
            roots.Add(crate);
            var zone = Bodies.At(r, "Zone", new Vector3(0, 5, 0));
            zone.AddComponent<SphereCollider>().IsTrigger = true;
            roots.Add(zone);
        }, new PhysicsWorld());
        var draw = new Recorder();

        world.Runtime.RunDebugDraw(draw);

        // The unit box stretched to 2 along X: four edges of length 2, eight of length 1, all within x 9..11.
        Assert.Equal(12, draw.Lines.Count);
        Assert.Equal(4, draw.Lines.Count(l => MathF.Abs(Vector3.Distance(l.From, l.To) - 2f) < 1e-4f));
        Assert.Equal(8, draw.Lines.Count(l => MathF.Abs(Vector3.Distance(l.From, l.To) - 1f) < 1e-4f));
        Assert.All(draw.Lines, l => Assert.InRange(l.From.X, 9f, 11f));

        // Single also fails if the sphere is drawn twice. The values compared are the object's
        // position and the collider's default radius.
        var sphere = Assert.Single(draw.Spheres);
        Assert.Equal((new Vector3(0, 5, 0), 0.5f), (sphere.Center, sphere.Radius));
        Assert.NotEqual(draw.Lines[0].Color, sphere.Color);
    }
}
