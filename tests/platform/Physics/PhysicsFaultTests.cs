/*
 * Feeds the physics world values it cannot simulate (velocities, positions, shape sizes and
 * gravity) and checks that the damage stays with the object concerned. The tests build a small
 * scene, let it run normally, apply the bad value from outside, then keep stepping. The verdict
 * comes from the log, from the transforms of the bystanders and from the ContactLog components,
 * which gather the names of what touched their triggers. The scenes therefore include healthy
 * objects whose behaviour can still be measured afterwards.
 */
using System.Numerics;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Physics;

/// <summary>A body that goes wrong leaves the world with one error line naming its object; the rest plays on.</summary>
[Collection("Runtime")]
public sealed class PhysicsFaultTests
{
    public enum Fault
    {
        VelocityNotANumber,
        RunawayVelocity,
        PlacedAtInfinity,
    }

    [Theory]
    [InlineData(Fault.VelocityNotANumber)]
    [InlineData(Fault.RunawayVelocity)]
    [InlineData(Fault.PlacedAtInfinity)]
    public void ABodyGoneWrong_IsTakenOut_WithOneErrorLine_AndTheOthersGoOn(Fault fault)
    {
        RigidBody bad = null!, good = null!;
        ContactLog zone = null!;
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var b = Bodies.At(r, "Bad", new Vector3(0, 3, 0));
            b.Box(Vector3.One);
            // A kinematic body takes its place from its object, so the infinite position is given
            // to one; the two velocity faults go to a dynamic body, which moves by its velocity.
            bad = b.Body(kinematic: fault == Fault.PlacedAtInfinity);
            var g = Bodies.At(r, "Good", new Vector3(3, 3, 0));
            g.Box(Vector3.One);
            good = g.Body();
            var z = Bodies.At(r, "Zone", new Vector3(-3, 1.5f, 0));
            z.Box(new Vector3(2, 2, 2), trigger: true);
            zone = z.AddComponent<ContactLog>();
            var m = Bodies.At(r, "Mover", new Vector3(-8, 1.5f, 0));
            m.Box(Vector3.One);
            m.Body(kinematic: true);
            roots.AddRange([b, g, z, m]);
        }, new PhysicsWorld());
        var physics = world.Runtime.Services.Get<PhysicsWorld>();
        world.Frames(2);

        switch (fault)
        {
            case Fault.VelocityNotANumber:
                bad.Velocity = new Vector3(float.NaN, 0, 0);
                break;
            case Fault.RunawayVelocity:
                // The value is finite, so a check for NaN or infinity alone would pass it, yet its
                // square, 1e74, does not fit in a float.
                bad.Velocity = new Vector3(0, 0, 1e37f);
                break;
            case Fault.PlacedAtInfinity:
                bad.Transform.Position = new Vector3(float.PositiveInfinity, 0, 0);
                break;
        }

        // Read after the fault but before any step: from here on the world must not write to this
        // transform. In the infinite case the comparison still works, since infinity equals
        // itself.
        var before = bad.Transform.Position;
        var mover = world.Runtime.FindByPath("Mover")!.Transform;
        for (var i = 0; i < 100; i++)
        {
            // The mover goes from x = -8 to 1.9 and crosses the zone, which spans -4 to -2, so
            // triggers are seen to work after the fault.
            mover.Position = new Vector3(-8 + (i * 0.1f), 1.5f, 0);
            world.Frames(1);
            bad.Velocity = new Vector3(0, 1, 0); // the game goes on using it
        }

        // Single fails on a second entry too, so a hundred further frames, each setting the
        // velocity again, must add no error.
        var error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Physics: 'Bad' ", error.Text);
        Assert.DoesNotContain('\n', error.Text);
        Assert.Equal(before, bad.Transform.Position);
        Assert.Equal(0.5f, good.Transform.Position.Y, 0.05f);
        Assert.Equal(["Mover"], zone.Names);
        // The ray may well hit the ground; what it must not find is the box that was taken out.
        Assert.False(physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f) && hit.Collider!.Name == "Bad");
    }

    [Fact]
    public void AShapeTheWorldCannotHold_LeavesNoHalfBuiltBody_AndANewSizeBringsItBack()
    {
        SphereCollider ring = null!;
        ContactLog log = null!;
        var world = new TestWorld((r, roots) =>
        {
            var z = Bodies.At(r, "Ring", Vector3.Zero);
            ring = z.AddComponent<SphereCollider>();
            ring.IsTrigger = true;
            z.Body(kinematic: true);
            log = z.AddComponent<ContactLog>();
            var m = Bodies.At(r, "Mover", new Vector3(-4, 0, 0));
            m.Box(Vector3.One);
            m.Body(kinematic: true);
            roots.AddRange([z, m]);
        }, new PhysicsWorld());
        var mover = world.Runtime.FindByPath("Mover")!.Transform;
        // The ring first runs at its default radius with the mover well outside it, so the log of
        // contacts is still empty when the size goes wrong.
        world.Frames(2);

        for (var i = 0; i < 3; i++)
        {
            ring.Radius = 1e9f + i; // rebuilt, and refused, at every change
            world.Frames(2);
        }

        // The mover is put at the ring's own centre: were any shape left in the world, it would be
        // reported as a contact.
        mover.Position = Vector3.Zero;
        world.Frames(5);
        var error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Physics: 'Ring' cannot be given its shapes", error.Text);
        Assert.DoesNotContain('\n', error.Text);
        Assert.Equal((Vector3.Zero, Vector3.Zero), ring.Bounds);
        Assert.Empty(log.Names);

        // The mover has not moved since, so its contact now comes from the rebuilt shape alone.
        ring.Radius = 1f;
        world.Frames(3);
        Assert.Equal(["Mover"], log.Names);
    }

    [Fact]
    public void AGravityBeyondReason_DoesNotStopTheStep()
    {
        CharacterController controller = null!;
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            for (var i = 0; i < 5; i++)
            {
                // Neighbouring boxes overlap by 0.2 in x and 0.1 in y, so the solver has contacts
                // to work on from the first step.
                var b = Bodies.At(r, $"Box{i}", new Vector3(i * 0.8f, 0.5f + (i * 0.9f), 0));
                b.Box(Vector3.One);
                b.Body();
                roots.Add(b);
            }

            var p = Bodies.At(r, "Player", new Vector3(-4, 0.02f, 0));
            controller = p.AddComponent<CharacterController>();
            var z = Bodies.At(r, "Zone", new Vector3(-4, 1, 0));
            z.Box(new Vector3(2, 2, 2), trigger: true);
            roots.AddRange([p, z]);
        }, new PhysicsWorld());
        // This is just inside the float range, which ends near 3.4e38; a step of 0.02 s already
        // adds a speed of 6e36.
        world.Runtime.Services.Get<PhysicsWorld>().Settings = new PhysicsSettings { Gravity = new Vector3(0, -3e38f, 0) };

        for (var i = 0; i < 200; i++)
        {
            controller.SimpleMove(new Vector3(1, 0, 0));
            world.Frames(1);
        }

        // Errors are allowed but not required, and only the boxes may be named in them; the
        // controller and the zone must not be.
        Assert.All(world.Log.Entries.Where(e => e.Level == LogLevel.Error), e => Assert.StartsWith("Physics: 'Box", e.Text));
        var p = controller.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"the player went to {p}");
    }
}
