/*
 * Checks that kinematic bodies and their colliders stand where their objects are placed, for ray
 * queries as well as for the stepped simulation. The tests build a TestWorld around a fresh
 * PhysicsWorld, move objects through their Transform, then ask the PhysicsWorld or the Jitter body
 * where the shapes are. Frames(n) advances the world at 0.02 s a frame, and some queries run on
 * purpose before the next frame.
 */
using System.Numerics;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Physics;

[Collection("Runtime")]
public sealed class KinematicPlacementTests
{
    [Fact]
    public void ObjectsMadeAtOneSpot_AndMovedAwayInTheSameFrame_PairOnlyWhereTheyEnd()
    {
        var world = new TestWorld((r, roots) => roots.Add(Bodies.Ground(r)), new PhysicsWorld());
        var physics = world.Runtime.Services.Get<PhysicsWorld>();
        world.Frames(2);

        // The shots end on a grid three units apart: shot 0 at (-15, 5, -9), shot 59 at (12, 5,
        // 6).
        for (var i = 0; i < 60; i++)
        {
            var o = world.Runtime.CreateObject($"Shot{i}");
            o.Transform.Position = new Vector3(0, 5, 0);
            o.AddComponent<SphereCollider>();
            // Collider and body are added while the object is still at the shared spot, so a world
            // that kept the creation pose would hold sixty spheres inside each other.
            o.Body(kinematic: true);
            o.Transform.Position = new Vector3((i % 10 * 3) - 15, 5, (i / 10 * 3) - 9);
        }

        // A query before any step sees the new colliders where their objects are now.
        Assert.True(physics.Raycast(new Vector3(-15, 10, -9), -Vector3.UnitY, out var hit));
        Assert.Equal("Shot0", hit.Collider!.Object.Name);
        Assert.Equal(5.5f, hit.Point.Y, 0.01f);

        world.Frames(1);

        // Spread three apart, the spheres pair with the ground at most; made and left at one spot, the sixty
        // would have paired with each other: 1,770 pairs.
        var (_, pairs) = physics.Jitter.DynamicTree.HashSetInfo;
        // Sixty spheres paired with the ground make 60; the limit leaves room for one more.
        Assert.True(pairs <= 61, $"{pairs} potential pairs");
    }

    [Fact]
    public void KinematicBody_MovedEveryFrame_StaysOnItsObject_AndPushesWhatItMeets()
    {
        RigidBody pusher = null!;
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var wall = Bodies.At(r, "Pusher", new Vector3(-3, 0.5f, 0));
            wall.Box(new Vector3(0.5f, 1, 2));
            pusher = wall.Body(kinematic: true);
            roots.Add(wall);
            var crate = Bodies.At(r, "Crate", new Vector3(0, 0.5f, 0));
            crate.Box(Vector3.One);
            crate.Body();
            roots.Add(crate);
        }, new PhysicsWorld());
        var t = world.Runtime.FindByPath("Pusher")!.Transform;
        var crate = world.Runtime.FindByPath("Crate")!.Transform;
        var physics = world.Runtime.Services.Get<PhysicsWorld>();
        world.Frames(20);

        for (var frame = 0; frame < 120; frame++)
        {
            t.Position += new Vector3(0.04f, 0, 0);
            t.Rotation = MathUtil.FromEuler(0, frame * 0.1f, 0);
            world.Frames(1);
            Vector3 placed = pusher.Body!.Jitter.Position;
            Assert.True(Vector3.Distance(t.Position, placed) < 1e-5f, $"frame {frame}: body at {placed}, object at {t.Position}");
            // The trailing face is at least 0.25 behind the centre at these small turns, so a ray
            // 0.23 behind must hit. A body one 0.04 move ahead of its object would reach back only
            // 0.21 and be missed.
            Assert.True(physics.Raycast(t.Position + new Vector3(-0.23f, 5, 0), -Vector3.UnitY, out var hit) && hit.Collider!.Object.Name == "Pusher",
                $"frame {frame}: a ray at the pusher's trailing edge missed it");
        }

        // 4.8 units in 2.4 s: the crate, 3 units ahead, was met and shoved along ahead of the pusher.
        Assert.True(crate.Position.X > t.Position.X + 0.7f, $"crate at {crate.Position}, pusher at {t.Position}");
    }

    [Fact]
    public void KinematicBody_PlacedFarBetweenSteps_IsFoundThereByTheNextQuery()
    {
        var world = new TestWorld((r, roots) =>
        {
            var o = Bodies.At(r, "Target", new Vector3(0, 1, 0));
            o.Box(Vector3.One);
            o.Body(kinematic: true);
            roots.Add(o);
        }, new PhysicsWorld());
        var physics = world.Runtime.Services.Get<PhysicsWorld>();
        var t = world.Runtime.FindByPath("Target")!.Transform;
        world.Frames(3);

        t.Position = new Vector3(40, 1, 0);
        // No frame runs after the move, so this call has to carry the new pose to the body before
        // the query.
        physics.SyncTransforms();

        Assert.True(physics.Raycast(new Vector3(40, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(1.5f, hit.Point.Y, 0.01f);
        // With no ground in this world, a hit here could come only from a shape left at the old
        // place.
        Assert.False(physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _));
    }
}
