/*
 * Tests when the physics world reports that two colliders, at least one of them a trigger, have
 * begun to overlap. The tests build a small scene in a TestWorld callback, which hands objects out
 * through captured locals, then step frames, usually around a change such as a move, a switch or a
 * removal. A change is followed by frames before the log is read, which gives the world time to
 * report it. The results are the names a ContactLog has collected, or the world's body and overlap
 * counts. Make builds the kinds of object used by the pair table.
 */
using System.Numerics;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Physics;

[Collection("Runtime")]
public sealed class TriggerContactTests
{
    public enum Kind
    {
        /// <summary>A collider without a rigid body, moved by its transform.</summary>
        Static,
        Kinematic,

        /// <summary>A dynamic body without gravity, so that it stays where it is put.</summary>
        Dynamic,
        /// <summary>
        /// Moved with its own Move method instead of through the transform, and built without the
        /// box the other kinds get.
        /// </summary>
        Controller,
    }

    /// <summary>
    /// Rows are mover, mover is trigger, target, target is trigger, with a trigger on at least one
    /// side. Static against Static is among them, so a contact must not depend on a rigid body.
    /// Controller stands only as the mover, since the test drops what Make returns for the target.
    /// </summary>
    public static TheoryData<Kind, bool, Kind, bool> Pairs => new()
    {
        { Kind.Kinematic, false, Kind.Static, true },
        { Kind.Kinematic, true, Kind.Static, false },
        { Kind.Kinematic, false, Kind.Kinematic, true },
        { Kind.Kinematic, true, Kind.Kinematic, true },
        { Kind.Static, false, Kind.Static, true },
        { Kind.Dynamic, false, Kind.Static, true },
        { Kind.Static, true, Kind.Dynamic, false },
        { Kind.Dynamic, false, Kind.Dynamic, true },
        { Kind.Kinematic, true, Kind.Dynamic, false },
        { Kind.Controller, false, Kind.Static, true },
        { Kind.Controller, false, Kind.Kinematic, true },
    };

    /// <summary>
    /// The mover goes from x = -6 to 0, 0.1, 6 and 0.2, past a target that spans -0.5 to 0.5. That
    /// enters the overlap twice, so both logs end with two names, however many frames the overlap
    /// lasted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void Contact_IsDeliveredOnceToBoth_AndAgainAfterSeparating(Kind mover, bool moverTrigger, Kind target,
        bool targetTrigger)
    {
        ContactLog moverLog = null!, targetLog = null!;
        CharacterController? controller = null;
        var world = new TestWorld((r, roots) =>
        {
            var m = Bodies.At(r, "Mover", new Vector3(-6, 1, 0));
            controller = Make(m, mover, moverTrigger);
            moverLog = m.AddComponent<ContactLog>();
            var t = Bodies.At(r, "Target", new Vector3(0, 1, 0));
            Make(t, target, targetTrigger);
            targetLog = t.AddComponent<ContactLog>();
            roots.Add(m);
            roots.Add(t);
        }, new PhysicsWorld());
        var moverObject = world.Runtime.FindByPath("Mover")!;

        void MoveTo(float x)
        {
            var to = new Vector3(x, 1, 0);
            if (controller is not null)
            {
                // Move takes a displacement, so the wanted position is turned into a difference:
                // from x = -6 to 0 it is 6.
                controller.Move(to - moverObject.Transform.Position);
            }
            else
            {
                moverObject.Transform.Position = to;
            }
        }

        // These frames, run while the two are apart, show that the names checked later come from
        // the moves and not from building the scene.
        world.Frames(5);
        Assert.Empty(moverLog.Names);
        Assert.Empty(targetLog.Names);

        MoveTo(0);
        world.Frames(150); // long enough for the bodies to fall asleep while they overlap
        MoveTo(0.1f); // waking up inside is no new contact
        world.Frames(5);
        Assert.Equal(["Target"], moverLog.Names);
        Assert.Equal(["Mover"], targetLog.Names);

        MoveTo(6);
        world.Frames(5);
        MoveTo(0.2f);
        world.Frames(5);
        Assert.Equal(["Target", "Target"], moverLog.Names);
        Assert.Equal(["Mover", "Mover"], targetLog.Names);
    }

    /// <summary>
    /// The zone spans y = 1.5 to 2.5 and the unit box starts at 5, so it crosses the whole zone on
    /// its way down yet must be logged once. A unit box at rest has its centre at 0.5, which shows
    /// that the trigger did not hold it up.
    /// </summary>
    [Fact]
    public void FallingBody_PassesThroughTrigger_ReportsOnce_AndLandsOnTheGround()
    {
        ContactLog zoneLog = null!;
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var zone = Bodies.At(r, "Zone", new Vector3(0, 2, 0));
            zone.Box(new Vector3(4, 1, 4), trigger: true);
            zoneLog = zone.AddComponent<ContactLog>();
            roots.Add(zone);
            var box = Bodies.At(r, "Box", new Vector3(0, 5, 0));
            box.Box(Vector3.One);
            box.Body();
            roots.Add(box);
        }, new PhysicsWorld());

        world.Frames(150);

        Assert.Equal(["Box"], zoneLog.Names);
        Assert.Equal(0.5f, world.Runtime.FindByPath("Box")!.Transform.Position.Y, 0.05f);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void LayerMatrix_DecidesWhetherAContactHappens(bool layersCollide, int expected)
    {
        ContactLog log = null!;
        var world = new TestWorld((r, roots) =>
        {
            var zone = Bodies.At(r, "Zone", Vector3.Zero, layer: 4);
            zone.Box(new Vector3(2, 2, 2), trigger: true);
            log = zone.AddComponent<ContactLog>();
            var mover = Bodies.At(r, "Mover", new Vector3(-5, 0, 0), layer: 3);
            mover.Box(Vector3.One);
            mover.Body(kinematic: true);
            roots.Add(zone);
            roots.Add(mover);
        }, new PhysicsWorld());
        // The settings are swapped in after the bodies exist but while they are still apart, so
        // the matrix must hold for bodies already in the world and is in force before the first
        // overlap.
        var settings = new PhysicsSettings();
        settings.SetLayersCollide(3, 4, layersCollide);
        world.Runtime.Services.Get<PhysicsWorld>().Settings = settings;

        world.Frames(2);
        world.Runtime.FindByPath("Mover")!.Transform.Position = Vector3.Zero;
        world.Frames(5);

        Assert.Equal(expected, log.Names.Count);
    }

    [Fact]
    public void DisabledCollider_AndInactiveObject_TakeNoPart_UntilSwitchedOn()
    {
        ContactLog log = null!;
        BoxCollider zoneBox = null!;
        SceneObject mover = null!;
        var world = new TestWorld((r, roots) =>
        {
            var zone = Bodies.At(r, "Zone", Vector3.Zero);
            zoneBox = zone.Box(new Vector3(2, 2, 2), trigger: true);
            log = zone.AddComponent<ContactLog>();
            mover = Bodies.At(r, "Mover", Vector3.Zero);
            mover.Box(Vector3.One);
            mover.Body(kinematic: true);
            roots.Add(zone);
            roots.Add(mover);
        }, new PhysicsWorld());
        var physics = world.Runtime.Services.Get<PhysicsWorld>();
        // The zone counts as a body although it was given no RigidBody.
        Assert.Equal(2, physics.BodyCount);

        zoneBox.Enabled = false;
        mover.SetActive(false);
        // Read with no frame in between: switching off a collider or its object must show in the
        // count at once.
        Assert.Equal(0, physics.BodyCount);
        world.Frames(5);
        Assert.Empty(log.Names);

        // One side alone is back, so there is still nothing to overlap with.
        mover.SetActive(true);
        world.Frames(5);
        Assert.Empty(log.Names);

        zoneBox.Enabled = true;
        world.Frames(5);
        Assert.Equal(["Mover"], log.Names);

        // Switching off and on again while still overlapping begins a new contact.
        mover.SetActive(false);
        // No frame runs between the two calls, so the end of the old overlap must come from the
        // switch itself and not from a step that finds the objects apart.
        mover.SetActive(true);
        world.Frames(5);
        Assert.Equal(["Mover", "Mover"], log.Names);
    }

    [Fact]
    public void DestroyedObject_LeavesTheWorld_AndItsOverlapsEnd()
    {
        SceneObject mover = null!;
        var world = new TestWorld((r, roots) =>
        {
            var zone = Bodies.At(r, "Zone", Vector3.Zero);
            zone.Box(new Vector3(2, 2, 2), trigger: true);
            mover = Bodies.At(r, "Mover", Vector3.Zero);
            mover.Box(Vector3.One);
            mover.Body(kinematic: true);
            roots.Add(zone);
            roots.Add(mover);
        }, new PhysicsWorld());
        var physics = world.Runtime.Services.Get<PhysicsWorld>();
        world.Frames(3);
        Assert.Equal(1, physics.TriggerOverlapCount);

        world.Runtime.Destroy(mover);
        world.Frames(1);

        // The zone is the one body left, and the overlap must end although nothing moved apart.
        Assert.Equal(1, physics.BodyCount);
        Assert.Equal(0, physics.TriggerOverlapCount);
    }

    [Fact]
    public void TriggerSwitchedOnAroundABodyAtRest_BeginsAContact()
    {
        ContactLog log = null!;
        BoxCollider zoneBox = null!;
        RigidBody rb = null!;
        var world = new TestWorld((r, roots) =>
        {
            var zone = Bodies.At(r, "Zone", Vector3.Zero);
            zoneBox = zone.Box(new Vector3(2, 2, 2), trigger: true);
            zoneBox.Enabled = false;
            log = zone.AddComponent<ContactLog>();
            var mover = Bodies.At(r, "Mover", Vector3.Zero);
            mover.Box(Vector3.One);
            rb = mover.Body(kinematic: true);
            roots.Add(zone);
            roots.Add(mover);
        }, new PhysicsWorld());
        // The body has to be asleep first: the case is a contact that begins while the body itself
        // does nothing.
        world.Frames(150);
        Assert.True(rb.IsSleeping);

        zoneBox.Enabled = true;
        world.Frames(3);

        Assert.Equal(["Mover"], log.Names);
    }

    /// <summary>
    /// Gives the object the collider and body its kind calls for. The result is null for kinds
    /// other than Controller, and the contact test chooses its way of moving by that null. The
    /// trigger flag has no effect on a controller.
    /// </summary>
    private static CharacterController? Make(SceneObject o, Kind kind, bool trigger)
    {
        if (kind == Kind.Controller)
        {
            var cc = o.AddComponent<CharacterController>();
            // Centred and one unit high, like the unit box of the other kinds, so that the same
            // positions overlap.
            cc.Center = Vector3.Zero;
            cc.Height = 1f;
            return cc;
        }

        o.Box(Vector3.One, trigger);
        if (kind != Kind.Static)
        {
            // Without gravity a dynamic mover holds y = 1 through the 150 frames of overlap
            // instead of dropping out of the target.
            o.Body(kinematic: kind == Kind.Kinematic, gravity: false);
        }

        return null;
    }
}
