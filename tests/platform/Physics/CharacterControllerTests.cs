/*
 * Drives a CharacterController through small physics scenes and checks where it ends up: on the
 * ground, against a wall, over an edge, beside moving bodies, under a falling box. Scene builds
 * the common ground-and-wall world, and Walk advances it by one SimpleMove and one frame of a
 * sixtieth of a second at a time. The expected distances follow from a controller of radius 0.5
 * and height 2 whose position lies at its feet and which keeps a gap of about 0.02.
 */
using System.Numerics;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Physics;

[Collection("Runtime")]
public sealed class CharacterControllerTests
{
    /// <summary>Ground with its top at y = 0 and a wall whose face towards the start is at x = 3.</summary>
    private static (TestWorld World, CharacterController Controller) Scene(Vector3 start)
    {
        // Assigned inside the scene builder, which has to run before the TestWorld constructor
        // returns, since the controller is handed out right after it.
        CharacterController controller = null!;
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var wall = Bodies.At(r, "Wall", new Vector3(3.5f, 1.5f, 0));
            wall.Box(new Vector3(1, 3, 40));
            roots.Add(wall);
            var player = Bodies.At(r, "Player", start);
            controller = player.AddComponent<CharacterController>();
            roots.Add(player);
        }, new PhysicsWorld());
        return (world, controller);
    }

    private static void Walk(TestWorld world, CharacterController controller, Vector3 velocity, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            controller.SimpleMove(velocity);
            world.Frames(1, 1f / 60f);
        }
    }

    [Fact]
    public void FallsOntoTheGround_AndStandsThere()
    {
        var (world, controller) = Scene(new Vector3(0, 2, 0));
        Assert.False(controller.IsGrounded);

        Walk(world, controller, Vector3.Zero, 120);

        Assert.True(controller.IsGrounded);
        Assert.Equal(0f, controller.Transform.Position.Y, 0.03f);

        // A second more on the ground shows that standing is stable: the controller neither sinks
        // nor loses its grounded state.
        Walk(world, controller, Vector3.Zero, 60);
        Assert.True(controller.IsGrounded);
        Assert.Equal(0f, controller.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void StopsAtAWall()
    {
        var (world, controller) = Scene(new Vector3(0, 0.02f, 0));

        // Unhindered, 4 units a second for two seconds would end at x = 8, far beyond the wall.
        Walk(world, controller, new Vector3(4, 0, 0), 120);

        var p = controller.Transform.Position;
        Assert.Equal(2.5f, p.X, 0.05f); // the wall's face minus the radius
        Assert.Equal(0f, p.Z, 0.01f);
        Assert.Equal(0f, p.Y, 0.03f);
        Assert.True(controller.IsGrounded);
    }

    [Fact]
    public void SlidesAlongAWall()
    {
        var (world, controller) = Scene(new Vector3(2, 0.02f, 0));

        // From x = 2 the wall is reached after about 10 frames. The z part of the velocity alone
        // covers 3 units in the second, so ending past 2.5 means that contact took little of it.
        Walk(world, controller, new Vector3(3, 0, 3), 60);

        var p = controller.Transform.Position;
        Assert.Equal(2.5f, p.X, 0.05f);
        Assert.True(p.Z > 2.5f, $"did not slide: {p}");
        Assert.True(controller.IsGrounded);
    }

    [Fact]
    public void WalksOffAnEdge_AndFalls()
    {
        var (world, controller) = Scene(new Vector3(0, 0.02f, 18));

        // The walk would reach z = 23, so the ground has to end early enough after z = 18 to leave
        // time for half a unit of falling.
        Walk(world, controller, new Vector3(0, 0, 5), 60);

        Assert.False(controller.IsGrounded);
        Assert.True(controller.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void StopsAtABoxHeldTurnedUnderAMovingBody_AndPassesTheBodiesWalkingBesideItsPath()
    {
        // Posts walk along beside the path, so that their broad-phase boxes reach ahead of them. The box in the way
        // is a shape of a turned body, on an object below the body's and away from its centre, square to the path:
        // x from 4.75 to 5.25.
        CharacterController controller = null!;
        var posts = new List<SceneObject>();
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            for (var i = 0; i < 5; i++)
            {
                // The posts' near sides lie at |z| = 0.9 and the controller's at 0.5, so a gap of
                // 0.4 remains and none of them may stop it.
                var post = Bodies.At(r, $"Post{i}", new Vector3(i - 1f, 1f, i % 2 == 0 ? 1.3f : -1.3f));
                var capsule = post.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.4f;
                capsule.Height = 2f;
                post.Body(kinematic: true, gravity: false);
                posts.Add(post);
                roots.Add(post);
            }

            var holder = Bodies.At(r, "Holder", new Vector3(6f, 1.5f, 0f));
            holder.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
            holder.Body(kinematic: true, gravity: false);
            // This box spans y from 5 to 6, above the controller's head; it gives the body a
            // second shape besides the block.
            holder.Box(new Vector3(1f, 1f, 1f)).Center = new Vector3(0f, 4f, 0f);
            var block = new SceneObject(r, "Block");
            // Parenting comes before the local position and leaves the block's world rotation
            // alone, so its 0.5 side stays along x. The local offset of -1 in z is then turned by
            // the holder into -1 in x, giving a centre at x = 5.
            block.Transform.SetParent(holder.Transform);
            block.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
            block.Box(new Vector3(0.5f, 3f, 1f));
            roots.Add(holder);
            var player = Bodies.At(r, "Player", new Vector3(0f, 0.02f, 0f));
            controller = player.AddComponent<CharacterController>();
            roots.Add(player);
        }, new PhysicsWorld());

        for (var frame = 0; frame < 120; frame++)
        {
            foreach (var post in posts)
            {
                post.Transform.Position += new Vector3(3f / 60f, 0f, 0f);
            }

            controller.SimpleMove(new Vector3(3f, 0f, 0f));
            world.Frames(1, 1f / 60f);
        }

        var p = controller.Transform.Position;
        Assert.Equal(4.23f, p.X, 0.02f); // the box's near face, less the radius and the skin
        Assert.Equal(0f, p.Z, 0.01f);
    }

    [Fact]
    public void PlacedInsideAWall_StepsOut()
    {
        // With its radius of 0.5 the controller reaches x = 3.3, which is 0.3 into the wall. The
        // walk has no velocity, so only the controller's own push out of the overlap can bring it
        // back.
        var (world, controller) = Scene(new Vector3(2.8f, 0.02f, 0));

        Walk(world, controller, Vector3.Zero, 10);

        Assert.True(controller.Transform.Position.X < 2.52f, $"still inside at {controller.Transform.Position}");
    }

    [Fact]
    public void SecondSimpleMoveInAFrame_DoesNotDoubleTheFall()
    {
        var (one, single) = Scene(new Vector3(0, 5, 0));
        var (two, twice) = Scene(new Vector3(0, 5, 0));

        // The runs stop after half a second so that a five-unit fall is still under way; on the
        // ground both heights would agree whatever the fall did.
        for (var i = 0; i < 30; i++)
        {
            single.SimpleMove(Vector3.Zero);
            twice.SimpleMove(Vector3.Zero);
            twice.SimpleMove(Vector3.Zero);
            one.Frames(1, 1f / 60f);
            two.Frames(1, 1f / 60f);
        }

        Assert.Equal(single.Transform.Position.Y, twice.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void DynamicBodyFallingOnTheController_RestsOnIt_AndDoesNotMoveIt()
    {
        var (world, controller) = Scene(new Vector3(0, 0.02f, 0));
        var box = Bodies.At(world.Runtime, "Box", new Vector3(0, 4, 0));
        box.Box(new Vector3(0.5f, 0.5f, 0.5f));
        // Without spin the box cannot tip and roll off the rounded top of the capsule.
        box.Body().MaxAngularVelocity = 0f;
        world.Runtime.Spawn(box);

        Walk(world, controller, Vector3.Zero, 120);

        Assert.Equal(2.02f + 0.25f, box.Transform.Position.Y, 0.05f); // on top of the 2-unit capsule
        Assert.Equal(0f, controller.Transform.Position.X, 0.001f);
        Assert.True(controller.IsGrounded);
    }
}
