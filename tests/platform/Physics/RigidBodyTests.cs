/*
 * Checks how RigidBody and colliders act together in a running world: resting, scaling, offsets,
 * kinematic and dynamic modes, nesting, triggers, drag and removal. The tests build their scene in
 * the TestWorld callback, step it with Frames at 0.02 s a frame, and read the result from
 * transforms, from the RigidBody or by raycast. References needed later are captured from the
 * callback into locals, which are filled by the time the constructor returns. Exact comparisons
 * mark values physics must not touch, while tolerances mark values that come out of the solver.
 */
using System.Numerics;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Physics;

[Collection("Runtime")]
public sealed class RigidBodyTests
{
    [Fact]
    public void Box_ComesToRestOnTheGround()
    {
        RigidBody rb = null!;
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var box = Bodies.At(r, "Box", new Vector3(0, 3, 0));
            // The yaw gives the box a heading to lose: the last assert checks that landing flat
            // did not turn it.
            box.Transform.Rotation = MathUtil.FromEuler(0, 30, 0);
            box.Box(Vector3.One);
            rb = box.Body();
            roots.Add(box);
        }, new PhysicsWorld());

        world.Frames(200);

        var t = world.Runtime.FindByPath("Box")!.Transform;
        // A unit box rests with its centre half an edge above the ground's top at y = 0.
        Assert.Equal(0.5f, t.Position.Y, 0.03f);
        Assert.Equal(0f, t.Position.X, 0.05f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        Assert.True(MathUtil.Angle(t.Rotation, MathUtil.FromEuler(0, 30, 0)) < 2f, $"turned to {t.EulerAngles}");
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    public void ScaleOfTheObject_ScalesTheShape(float scale, float restingHeight)
    {
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var ball = Bodies.At(r, "Ball", new Vector3(0, 4, 0));
            // The collider keeps its default size, so the resting height shows the scale alone: a
            // radius of 0.5 at scale 1 and 1 at scale 2.
            ball.Transform.LocalScale = new Vector3(scale);
            ball.AddComponent<SphereCollider>();
            ball.Body();
            roots.Add(ball);
        }, new PhysicsWorld());

        world.Frames(150);

        Assert.Equal(restingHeight, world.Runtime.FindByPath("Ball")!.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void OffCentreCollider_RestsOnItsShape_AndTheObjectKeepsItsOffset()
    {
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var body = Bodies.At(r, "Body", new Vector3(0, 3, 0));
            var capsule = body.AddComponent<CapsuleCollider>();
            // The object's origin ends at y = 0. If the offset were lost on the way to the body or
            // back, it would end at 1.
            capsule.Center = new Vector3(0, 1, 0);
            body.Body().MaxAngularVelocity = 0f; // keep it upright
            roots.Add(body);
        }, new PhysicsWorld());

        world.Frames(150);

        // The capsule's bottom is one unit below its centre, which sits one unit above the object's origin.
        Assert.Equal(0f, world.Runtime.FindByPath("Body")!.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void Kinematic_FollowsItsObject_ThenFallsOnceDynamic_WithTheVelocityGiven()
    {
        RigidBody rb = null!;
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var limb = Bodies.At(r, "Limb", new Vector3(0, 3, 0));
            limb.Box(Vector3.One);
            rb = limb.Body(kinematic: true);
            roots.Add(limb);
        }, new PhysicsWorld());
        var t = world.Runtime.FindByPath("Limb")!.Transform;

        world.Frames(60);
        // Sixty frames of gravity must leave a kinematic body exactly where its object was put, so
        // the comparison has no tolerance.
        Assert.Equal(new Vector3(0, 3, 0), t.Position);
        t.Position = new Vector3(2, 3, 0);
        world.Frames(5);
        Assert.Equal(new Vector3(2, 3, 0), t.Position);

        // The body turns dynamic first and then gets its velocity. At 2 units a second one frame
        // moves it 0.04, so the check for 0.02 after a single frame shows that the velocity acts
        // at once.
        rb.IsKinematic = false;
        rb.Velocity = new Vector3(0, 0, 2);
        world.Frames(1);
        Assert.True(t.Position.Z > 0.02f, $"did not take the velocity: {t.Position}");
        world.Frames(150);

        Assert.Equal(0.5f, t.Position.Y, 0.05f);
        Assert.True(t.Position.Z > 0.5f);
    }

    [Fact]
    public void DynamicBody_MovedByItsTransform_ContinuesFromThere()
    {
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var box = Bodies.At(r, "Box", new Vector3(0, 0.5f, 0));
            box.Box(Vector3.One);
            box.Body();
            roots.Add(box);
        }, new PhysicsWorld());
        var t = world.Runtime.FindByPath("Box")!.Transform;
        world.Frames(10);

        // The simulation owns a dynamic body's pose, so this outside write has to be noticed and
        // taken over; otherwise the next step would put the box back near x = 0.
        t.Position = new Vector3(5, 4, 5);
        world.Frames(150);

        Assert.Equal(5f, t.Position.X, 0.05f);
        Assert.Equal(0.5f, t.Position.Y, 0.05f);
    }

    /// <summary>
    /// The three cases are a spin equal to the cap, a spin above it that is cut from 30 to 7, and a
    /// spin with no cap at all.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f)]
    [InlineData(30f, 7f)]
    [InlineData(30f, float.PositiveInfinity)]
    public void AngularVelocity_IsCappedByTheMaximum(float spin, float max)
    {
        RigidBody rb = null!;
        var world = new TestWorld((r, roots) =>
        {
            var knife = Bodies.At(r, "Knife", Vector3.Zero);
            knife.Box(new Vector3(0.1f, 0.1f, 1f));
            rb = knife.Body(gravity: false);
            roots.Add(knife);
        }, new PhysicsWorld());
        // The cap is in place before the spin is set.
        rb.MaxAngularVelocity = max;

        rb.AngularVelocity = new Vector3(0, spin, 0);
        world.Frames(3);

        // The world's damping takes a little off every step.
        var expected = MathF.Min(spin, max);
        // The tolerance is 3 percent of the expected value, for example 0.21 at a spin of 7, so
        // the fast and slow cases are judged alike.
        Assert.Equal(expected, rb.AngularVelocity.Length(), expected * 0.03f);
    }

    [Fact]
    public void ChildCollider_IsAShapeOfTheBodyAbove()
    {
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var root = Bodies.At(r, "Root", new Vector3(0, 3, 0));
            // The root has a body but no collider of its own; its only shape is the child's, one
            // unit below. Without spin it cannot tip over, so the height stays easy to predict.
            root.Body().MaxAngularVelocity = 0f;
            var child = TestWorld.Object(r, "Child", root.Transform);
            child.Transform.LocalPosition = new Vector3(0, -1, 0);
            child.Box(Vector3.One);
            roots.Add(root);
        }, new PhysicsWorld());
        var physics = world.Runtime.Services.Get<PhysicsWorld>();
        Assert.Equal(2, physics.BodyCount); // ground and the root's body, not one for the child

        world.Frames(150);

        // The child's box rests with its centre at 0.5, and the root sits one unit above that.
        Assert.Equal(1.5f, world.Runtime.FindByPath("Root")!.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void RemovingTheRigidBody_LeavesItsCollidersStatic()
    {
        RigidBody rb = null!;
        var world = new TestWorld((r, roots) =>
        {
            var box = Bodies.At(r, "Box", new Vector3(0, 3, 0));
            box.Box(Vector3.One);
            rb = box.Body();
            roots.Add(box);
        }, new PhysicsWorld());
        world.Frames(10);
        var fallen = world.Runtime.FindByPath("Box")!.Transform.Position.Y;
        // This proves that the box was moving under gravity before its body is switched off;
        // otherwise standing still afterwards would show nothing.
        Assert.True(fallen < 3f);

        // Disabling the component takes the body's motion away but leaves the box collider in the
        // world, as the raycast below confirms.
        rb.Enabled = false;
        world.Frames(20);

        Assert.Equal(fallen, world.Runtime.FindByPath("Box")!.Transform.Position.Y);
        Assert.True(world.Runtime.Services.Get<PhysicsWorld>().Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        // The box has fallen without turning, so its top is half a unit above its centre.
        Assert.Equal(fallen + 0.5f, hit.Point.Y, 0.01f);
    }

    [Fact]
    public void NestedBodies_DoNotPushEachOther_ButSiblingsDo()
    {
        var world = new TestWorld((r, roots) =>
        {
            var hips = Bodies.At(r, "Hips", new Vector3(0, 5, 0));
            hips.Box(Vector3.One);
            // Without gravity and ground, a push between the overlapping boxes is the only thing
            // that could move them.
            hips.Body(gravity: false);
            var leg = TestWorld.Object(r, "Leg", hips.Transform);
            // Both pairs start 0.2 apart and so overlap by 0.8. The difference is that the leg's
            // body has the hips' body above it, while left and right share a parent that has no
            // body.
            leg.Transform.LocalPosition = new Vector3(0.2f, 0, 0);
            leg.Box(Vector3.One);
            leg.Body(gravity: false);
            roots.Add(hips);

            var wall = Bodies.At(r, "Wall", new Vector3(10, 5, 0));
            var left = TestWorld.Object(r, "Left", wall.Transform);
            left.Box(Vector3.One);
            left.Body(gravity: false);
            var right = TestWorld.Object(r, "Right", wall.Transform);
            right.Transform.LocalPosition = new Vector3(0.2f, 0, 0);
            right.Box(Vector3.One);
            right.Body(gravity: false);
            roots.Add(wall);
        }, new PhysicsWorld());

        world.Frames(20);

        // Neither nested body may shift at all, so these positions are compared exactly.
        Assert.Equal(new Vector3(0, 5, 0), world.Runtime.FindByPath("Hips")!.Transform.Position);
        Assert.Equal(new Vector3(0.2f, 5, 0), world.Runtime.FindByPath("Hips/Leg")!.Transform.Position);
        var apart = world.Runtime.FindByPath("Wall/Right")!.Transform.Position.X -
            world.Runtime.FindByPath("Wall/Left")!.Transform.Position.X;
        // The siblings began 0.2 apart, so more than 0.5 means that the solver has driven them
        // away from each other.
        Assert.True(apart > 0.5f, $"siblings stayed {apart} apart");
    }

    [Fact]
    public void NestedDynamicBodies_EachFallOnTheirOwn()
    {
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var hips = Bodies.At(r, "Hips", new Vector3(0, 4, 0));
            var leg = TestWorld.Object(r, "Leg", hips.Transform);
            var foot = TestWorld.Object(r, "Foot", leg.Transform);
            leg.Transform.LocalPosition = new Vector3(3, 0, 0);
            foot.Transform.LocalPosition = new Vector3(3, 0, 0);
            // The child comes first here, so the order in which bodies are made differs from the
            // order of the hierarchy.
            foreach (var part in new[] { foot, hips, leg })
            {
                part.Box(Vector3.One);
                part.Body().MaxAngularVelocity = 0f;
            }

            roots.Add(hips);
        }, new PhysicsWorld());

        // Remade bodies go to the back of the world's list: the foot's body now comes before the leg's and hips'.
        foreach (var path in new[] { "Hips", "Hips/Leg" })
        {
            var rb = world.Runtime.FindByPath(path)!.GetComponent<RigidBody>()!;
            rb.Enabled = false;
            rb.Enabled = true;
        }

        // Falling together, they stay level with each other.
        world.Frames(20);
        var hipsY = world.Runtime.FindByPath("Hips")!.Transform.Position.Y;
        Assert.True(hipsY < 3.5f);
        Assert.Equal(hipsY, world.Runtime.FindByPath("Hips/Leg")!.Transform.Position.Y, 0.01f);
        Assert.Equal(hipsY, world.Runtime.FindByPath("Hips/Leg/Foot")!.Transform.Position.Y, 0.01f);

        world.Frames(150);

        // The x values are world positions: each part sits 3 units from its parent, so the foot
        // ends at 6.
        foreach (var (path, x) in new[] { ("Hips", 0f), ("Hips/Leg", 3f), ("Hips/Leg/Foot", 6f) })
        {
            var p = world.Runtime.FindByPath(path)!.Transform.Position;
            Assert.Equal(x, p.X, 0.05f);
            Assert.Equal(0.5f, p.Y, 0.05f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BodyTurnedTrigger_FallsThroughWhatItStoodOn(bool pushed)
    {
        RigidBody rb = null!;
        BoxCollider box = null!;
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var block = Bodies.At(r, "Block", new Vector3(0, 0.5f, 0));
            box = block.Box(Vector3.One);
            rb = block.Body();
            roots.Add(block);
        }, new PhysicsWorld());
        world.Frames(150);
        // The block must be asleep here, because the test is about a resting body whose support
        // vanishes: unless the change of the trigger flag wakes it, it would hang in the air.
        Assert.True(rb.IsSleeping);

        box.IsTrigger = true;
        // The second case also changes the velocity straight after the flag, so that both changes
        // reach a sleeping body before the same step.
        if (pushed)
        {
            rb.Velocity += new Vector3(10, 10, 0);
        }

        world.Frames(150);

        // The ground's top is at 0, so a height below -5 means that the block went through it.
        Assert.True(world.Runtime.FindByPath("Block")!.Transform.Position.Y < -5f);
    }

    [Fact]
    public void ChildCollider_MovedUnderItsBody_MovesTheShape()
    {
        SceneObject blade = null!;
        var world = new TestWorld((r, roots) =>
        {
            var knife = Bodies.At(r, "Knife", new Vector3(0, 1, 0));
            knife.Body(kinematic: true);
            blade = TestWorld.Object(r, "Blade", knife.Transform);
            blade.Transform.LocalPosition = new Vector3(3, 0, 0);
            blade.Box(Vector3.One);
            roots.Add(knife);
        }, new PhysicsWorld());
        var physics = world.Runtime.Services.Get<PhysicsWorld>();
        // This is asked before any frame has run, so the child's shape must already be in place
        // when the world is built.
        Assert.True(physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out _));

        // The knife itself stays put; the only change is the child's place relative to it, which
        // the body must pick up as a moved shape.
        blade.Transform.LocalPosition = Vector3.Zero;
        world.Frames(1);

        Assert.False(physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out _));
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        // The hit names the object that holds the collider, not the parent that holds the body.
        Assert.Equal("Blade", hit.Collider!.Name);
    }

    [Fact]
    public void BodyBroughtBackFromThePool_StartsAtRest()
    {
        RigidBody rb = null!;
        var world = new TestWorld((r, roots) =>
        {
            var knife = Bodies.At(r, "Knife", Vector3.Zero);
            knife.Box(Vector3.One);
            rb = knife.Body(gravity: false);
            roots.Add(knife);
        }, new PhysicsWorld());
        var knife = world.Runtime.FindByPath("Knife")!;
        rb.Velocity = new Vector3(5, 0, 0);
        world.Frames(5);

        knife.SetActive(false);
        // The object is moved while inactive and so has to come back at this place, not where it
        // was switched off.
        knife.Transform.Position = new Vector3(0, 0, 10);
        knife.SetActive(true);
        world.Frames(5);

        // A speed of 5 kept through the pool would have carried the knife 0.5 units in these five
        // frames.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(new Vector3(0, 0, 10), knife.Transform.Position);
    }

    [Fact]
    public void RigidBodyAddedLater_TakesTheStaticColliderAsItsShape()
    {
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var crate = Bodies.At(r, "Crate", new Vector3(0, 3, 0));
            crate.Box(Vector3.One);
            roots.Add(crate);
        }, new PhysicsWorld());
        var crate = world.Runtime.FindByPath("Crate")!;
        var physics = world.Runtime.Services.Get<PhysicsWorld>();
        world.Frames(10);
        // With a collider and no RigidBody the crate is static, so it hangs at its starting
        // height.
        Assert.Equal(3f, crate.Transform.Position.Y);

        crate.AddComponent<RigidBody>();
        world.Frames(150);

        // The count is the ground and the crate: the collider has moved into the new body and left
        // no static one behind.
        Assert.Equal(2, physics.BodyCount);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);
        // The collider has to point to the new component, although it was added to the object
        // before it.
        Assert.Same(crate.GetComponent<RigidBody>(), crate.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void DynamicBody_FallingPastTheLimit_LeavesTheWorld()
    {
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            foreach (var (name, x) in new[] { ("Kept", 0f), ("Lost", 30f) })
            {
                var box = Bodies.At(r, name, new Vector3(x, 3, 0));
                box.Box(Vector3.One);
                box.Body();
                roots.Add(box);
            }
        }, new PhysicsWorld());
        var physics = world.Runtime.Services.Get<PhysicsWorld>();
        // The limit is changed on a world that is already built, and applies from the next steps
        // on.
        physics.Settings.FallLimit = -10f;
        var kept = world.Runtime.FindByPath("Kept")!;
        var lost = world.Runtime.FindByPath("Lost")!;

        world.Frames(60);
        // Sixty frames are too few to fall the 13 units from 3 to -10, so a body removed for being
        // off the ground, and not for its height, is caught here.
        Assert.True(SceneEntity.Exists(lost), "gone before reaching the limit");
        world.Frames(90);

        Assert.False(SceneEntity.Exists(lost));
        Assert.True(SceneEntity.Exists(kept));
        // What remains is the ground and the kept box; the lost object has taken its body with it.
        Assert.Equal(2, physics.BodyCount);
    }

    /// <summary>
    /// The first case has no drag and shows that speed and spin then hold; the other two change one
    /// drag each, so an effect on the wrong one would show.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(0f, 3f)]
    public void Drags_TakeSpeedAndSpinAtTheirRates(float drag, float angularDrag)
    {
        RigidBody rb = null!;
        var world = new TestWorld((r, roots) =>
        {
            var ball = Bodies.At(r, "Ball", Vector3.Zero);
            ball.AddComponent<SphereCollider>();
            rb = ball.Body(gravity: false);
            rb.Drag = drag;
            rb.AngularDrag = angularDrag;
            roots.Add(ball);
        }, new PhysicsWorld());
        world.Frames(1);
        rb.Velocity = new Vector3(4, 0, 0);
        rb.AngularVelocity = new Vector3(0, 5, 0);

        world.Frames(50);

        // Fifty frames make one second, so the drag is the exponent itself: 4 falls to about 0.54
        // at drag 2, and a spin of 5 to about 0.25 at angular drag 3.
        Assert.Equal(4f * MathF.Exp(-drag), rb.Velocity.X, 0.02f);
        Assert.Equal(5f * MathF.Exp(-angularDrag), rb.AngularVelocity.Y, 0.02f);
    }
}
