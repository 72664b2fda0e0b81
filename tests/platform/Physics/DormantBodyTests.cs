/*
 * Checks that bodies with DormantWhileKinematic set are absent from the physics world while
 * kinematic and join it, with their joint, once dynamic. Rig builds a torso with a jointed arm,
 * both dormant, beside a trigger zone whose ContactLog tells whether the zone noticed them. The
 * tests flip IsKinematic on both bodies and then run a frame, after which joint, contacts and
 * raycasts show the change.
 */
using System.Numerics;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Physics;

/// <summary>Kinematic bodies that keep out of the world until they turn dynamic.</summary>
[Collection("Runtime")]
public sealed class DormantBodyTests
{
    private static (TestWorld World, RigidBody Torso, RigidBody Arm, BallJoint Joint, ContactLog Zone) Rig()
    {
        RigidBody torso = null!, arm = null!;
        BallJoint joint = null!;
        ContactLog zone = null!;
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var sensor = Bodies.At(r, "Zone", new Vector3(0, 4, 0));
            sensor.Box(new Vector3(2, 2, 2), trigger: true);
            zone = sensor.AddComponent<ContactLog>();
            roots.Add(sensor);

            // The torso starts at x = -6, well clear of the zone, which spans x from -1 to 1 at
            // the same height.
            var body = Bodies.At(r, "Torso", new Vector3(-6, 4, 0));
            body.Box(new Vector3(0.4f, 0.6f, 0.3f));
            torso = body.Body(kinematic: true);
            torso.DormantWhileKinematic = true;
            var limb = new SceneObject(r, "Arm");
            limb.Transform.SetParent(body.Transform, keepWorldPlacement: false);
            limb.Transform.LocalPosition = new Vector3(0.3f, 0.25f, 0);
            // Hanging the box below the origin puts the arm's own position at its upper end, the
            // shoulder. The tests rely on this when they compare arm.Transform.Position with a
            // point on the torso.
            limb.Box(new Vector3(0.12f, 0.5f, 0.12f)).Center = new Vector3(0, -0.25f, 0);
            arm = limb.Body(kinematic: true);
            arm.DormantWhileKinematic = true;
            joint = limb.AddComponent<BallJoint>();
            roots.Add(body);
        }, new PhysicsWorld());
        return (world, torso, arm, joint, zone);
    }

    [Fact]
    public void WhileKinematic_ItMeetsNothing_AndCostsNoPairs()
    {
        var (world, torso, _, joint, zone) = Rig();
        var physics = world.Runtime.Services.Get<PhysicsWorld>();
        world.Frames(3);
        for (var i = 0; i < 20; i++)
        {
            // Runs from x = -6 to 5.4 in steps of 0.6, so several of the stops lie inside the
            // zone.
            torso.Transform.Position = new Vector3(-6 + (i * 0.6f), 4, 0); // through the zone
            world.Frames(1);
            // The ray passes straight through the torso's place. It ignores triggers, so the zone
            // cannot cause a hit either.
            Assert.False(physics.Raycast(torso.Transform.Position + new Vector3(0, 0, -3), Vector3.UnitZ, 6f));
        }

        Assert.Empty(zone.Names);
        Assert.False(joint.IsConnected);
        Assert.Equal(0, physics.PotentialPairCount);
        Assert.Equal((Vector3.Zero, Vector3.Zero), torso.Object.GetComponent<BoxCollider>()!.Bounds);
    }

    [Fact]
    public void TurnedDynamic_ItJoinsWhereItsObjectIs_JointHeld_AndLeavesAgainWhenKinematic()
    {
        var (world, torso, arm, joint, zone) = Rig();
        var physics = world.Runtime.Services.Get<PhysicsWorld>();
        world.Frames(3);
        // Moved and turned while still dormant, so the bodies have to take their placement from
        // the objects on joining, not from where they were built.
        torso.Transform.Position = new Vector3(0, 4, 0);
        torso.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        world.Frames(2);

        torso.IsKinematic = false;
        arm.IsKinematic = false;
        arm.Velocity = new Vector3(4, 2, 0);
        // The velocity reads back at once, before a frame has run.
        Assert.Equal(new Vector3(4, 2, 0), arm.Velocity);
        world.Frames(1);
        Assert.True(joint.IsConnected);
        // Sorted, so that the test does not depend on which of the two contacts is reported first.
        Assert.Equal(["Arm", "Torso"], zone.Names.Order());
        world.Frames(150);

        // The arm's local position in Rig, carried along by the torso: where the shoulder should
        // be now.
        var shoulder = torso.Transform.TransformPoint(new Vector3(0.3f, 0.25f, 0));
        Assert.True(Vector3.Distance(shoulder, arm.Transform.Position) < 0.05f, "the arm came off its shoulder");
        var rest = torso.Transform.Position;
        Assert.InRange(rest.Y, 0.1f, 0.5f); // on the ground, not through it
        Assert.InRange(rest.X, -1f, 5f); // from where it was moved to while out, not where it was made
        Assert.True(physics.Raycast(rest + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 5f));
        Assert.NotEqual("Ground", hit.Collider!.Name);

        torso.IsKinematic = true;
        arm.IsKinematic = true;
        world.Frames(1);
        Assert.False(joint.IsConnected);
        // The same ray as before the switch, from the stored rest position. It met the rig then
        // and reaches the ground now, so the bodies have left the world.
        Assert.True(physics.Raycast(rest + new Vector3(0, 3, 0), -Vector3.UnitY, out hit, 5f));
        Assert.Equal("Ground", hit.Collider!.Name);
    }

    [Fact]
    public void LetGoAgainAndAgain_TheJointTakesTheConstraintsMadeWithTheRig_AndAllocatesNothing()
    {
        var (world, torso, arm, joint, _) = Rig();
        world.Frames(3);
        // The constraint is there before the joint has ever connected; the later Assert.Same
        // checks that connecting uses this very instance.
        var socket = joint.SpareSocket;
        var cone = joint.SpareCone;
        Assert.NotNull(socket);
        Assert.Null(cone); // no swing limit, no cone

        void LetGo()
        {
            torso.IsKinematic = false;
            arm.IsKinematic = false;
            world.Frames(1);
        }

        void TakeBack()
        {
            torso.IsKinematic = true;
            arm.IsKinematic = true;
            world.Frames(1);
        }

        // One full round before measuring, so that work done only the first time is not counted.
        LetGo();
        Assert.True(joint.IsConnected);
        Assert.Same(socket, joint.Socket);
        TakeBack();
        Assert.False(joint.IsConnected);

        // Counts this thread only and includes the test's own code, so nothing inside the loop may
        // allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
        {
            LetGo();
            Assert.True(joint.IsConnected);
            TakeBack();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        LetGo();
        Assert.Same(socket, joint.Socket);
        world.Frames(60);
        var shoulder = torso.Transform.TransformPoint(new Vector3(0.3f, 0.25f, 0));
        Assert.True(Vector3.Distance(shoulder, arm.Transform.Position) < 0.05f, "the arm came off its shoulder");
    }
}
