/*
 * Checks through PotentialPairCount and trigger contacts which overlapping shapes are held as
 * candidate pairs. Shapes are placed overlapping and at rest, so a pair depends on body kind,
 * trigger flag, layers and rig membership, not on motion. Later tests change one of these
 * properties while nothing moves and expect the pair to appear. Settings are put on the
 * PhysicsWorld after the scene is built but before the first frame, so that no frame runs with
 * other rules.
 */
using System.Numerics;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Physics;

/// <summary>Which overlapping shapes the broad phase holds as pairs, and how a change lets a kept-out pair in.</summary>
[Collection("Runtime")]
public sealed class BroadPhasePairTests
{
    public enum Kind
    {
        Static,
        Kinematic,

        /// <summary>A dynamic body without gravity, so that it stays where it is put.</summary>
        Dynamic,
    }

    /// <summary>
    /// The second bool is true when B goes on layer 4, apart from A. Two shapes without a dynamic
    /// body or trigger among them give 0, one dynamic body or trigger gives 1, and separated layers
    /// give 0 whatever the kinds are.
    /// </summary>
    public static TheoryData<Kind, bool, Kind, bool, int> Pairs => new()
    {
        // kind A, trigger A, kind B, layer of B (A is on layer 3; the matrix keeps 3 and 4 apart), pairs held
        { Kind.Kinematic, false, Kind.Kinematic, false, 0 },
        { Kind.Kinematic, false, Kind.Static, false, 0 },
        { Kind.Dynamic, false, Kind.Kinematic, false, 1 },
        { Kind.Dynamic, false, Kind.Static, false, 1 },
        { Kind.Kinematic, true, Kind.Kinematic, false, 1 },
        { Kind.Kinematic, true, Kind.Static, false, 1 },
        { Kind.Dynamic, false, Kind.Dynamic, true, 0 },
        { Kind.Kinematic, true, Kind.Static, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void OverlappingShapes_ArePairedOnlyWhenTheyCanTouch(Kind a, bool triggerA, Kind b, bool apart, int pairs)
    {
        var world = new TestWorld((r, roots) =>
        {
            // Unit boxes whose centres are 0.3 apart overlap by 0.7 on X, so a count of 0 can't
            // come from distance.
            var oa = Bodies.At(r, "A", new Vector3(0, 5, 0), layer: 3);
            Make(oa, a, triggerA);
            var ob = Bodies.At(r, "B", new Vector3(0.3f, 5, 0), layer: apart ? 4 : 3);
            Make(ob, b, trigger: false);
            roots.Add(oa);
            roots.Add(ob);
        }, new PhysicsWorld());
        var settings = new PhysicsSettings();
        settings.SetLayersCollide(3, 4, false);
        var physics = world.Runtime.Services.Get<PhysicsWorld>();
        physics.Settings = settings;

        world.Frames(3);

        Assert.Equal(pairs, physics.PotentialPairCount);
    }

    [Fact]
    public void NestedBodiesOfOneRig_AndShapesOfOneBody_AreNotPaired()
    {
        var world = new TestWorld((r, roots) =>
        {
            var torso = Bodies.At(r, "Torso", new Vector3(0, 5, 0));
            torso.Box(Vector3.One);
            torso.Body(gravity: false);
            var arm = new SceneObject(r, "Arm");
            // Without an offset, the boxes of torso, arm and hand all coincide, the strongest
            // overlap they can have.
            arm.Transform.SetParent(torso.Transform, keepWorldPlacement: false);
            arm.Box(Vector3.One);
            arm.Body(gravity: false);
            var hand = new SceneObject(r, "Hand");
            hand.Transform.SetParent(arm.Transform, keepWorldPlacement: false);
            hand.Box(Vector3.One); // a second shape of the arm's body
            roots.Add(torso);
        }, new PhysicsWorld());
        var physics = world.Runtime.Services.Get<PhysicsWorld>();

        world.Frames(3);

        Assert.Equal(0, physics.PotentialPairCount);
        // Gravity is off, so a changed height would mean that the bodies of the rig had pushed
        // each other.
        Assert.Equal(5f, world.Runtime.FindByPath("Torso/Arm")!.Transform.Position.Y, 0.001f);
    }

    /// <summary>
    /// The ways in which a pair that was kept out becomes allowed.
    /// </summary>
    public enum Change
    {
        TurnTrigger,
        MoveToAnotherLayer,
        LetTheLayersMeet,
    }

    /// <summary>A kinematic box at rest inside a still one, kept out of the broad phase, is let in by the change
    /// and begins a contact although neither moves.</summary>
    [Theory]
    [InlineData(Change.TurnTrigger)]
    [InlineData(Change.MoveToAnotherLayer)]
    [InlineData(Change.LetTheLayersMeet)]
    public void AChangeThatLetsAPairTouch_IsSeenWithoutAMove(Change change)
    {
        ContactLog log = null!;
        BoxCollider inner = null!;
        var world = new TestWorld((r, roots) =>
        {
            var block = Bodies.At(r, "Block", Vector3.Zero, layer: 4);
            block.Box(new Vector3(2, 2, 2));
            log = block.AddComponent<ContactLog>();
            var mover = Bodies.At(r, "Mover", Vector3.Zero, layer: 3);
            // In each case just one thing keeps the pair out. For TurnTrigger the layers already
            // meet and the box is solid; for the other two it is a trigger already, but layers 3
            // and 4 are apart.
            inner = mover.Box(Vector3.One, trigger: change != Change.TurnTrigger);
            mover.Body(kinematic: true);
            roots.Add(block);
            roots.Add(mover);
        }, new PhysicsWorld());
        var settings = new PhysicsSettings();
        settings.SetLayersCollide(3, 4, change == Change.TurnTrigger);
        world.Runtime.Services.Get<PhysicsWorld>().Settings = settings;
        world.Frames(5);
        // Without this check, a contact begun before the change could pass for its effect.
        Assert.Empty(log.Names);

        switch (change)
        {
            case Change.TurnTrigger:
                inner.IsTrigger = true;
                break;
            case Change.MoveToAnotherLayer:
                // Only layers 3 and 4 were set apart, so on layer 5 the mover can meet the block
                // on layer 4.
                inner.Object.Layer = 5;
                break;
            case Change.LetTheLayersMeet:
                // The settings object in use is edited in place and not assigned again, so the
                // world has to notice a change inside it.
                settings.SetLayersCollide(3, 4, true);
                break;
        }

        world.Frames(3);
        // The exact list also fails if the contact is reported more than once.
        Assert.Equal(["Mover"], log.Names);
    }

    [Fact]
    public void KinematicBodyTurnedDynamic_IsPushedOutOfTheGroundItWasPlacedIn()
    {
        RigidBody rb = null!;
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            // With its centre at 0.3 and a half height of 0.5, the box is 0.2 deep in the ground.
            // It is clear at 0.5, and the check allows 0.05 of remaining depth.
            var box = Bodies.At(r, "Box", new Vector3(0, 0.3f, 0));
            box.Box(Vector3.One);
            // Without gravity, only the push out of the ground can change its height.
            rb = box.Body(kinematic: true, gravity: false);
            roots.Add(box);
        }, new PhysicsWorld());
        world.Frames(5);

        rb.IsKinematic = false;
        world.Frames(60);

        Assert.True(rb.Transform.Position.Y > 0.45f, $"the box stayed sunk at {rb.Transform.Position.Y}");
    }

    /// <summary>
    /// A static shape is a collider with no RigidBody at all. Bodies get no gravity, so they keep
    /// the overlap they were placed with.
    /// </summary>
    private static void Make(SceneObject o, Kind kind, bool trigger)
    {
        o.Box(Vector3.One, trigger);
        if (kind != Kind.Static)
        {
            o.Body(kinematic: kind == Kind.Kinematic, gravity: false);
        }
    }
}
