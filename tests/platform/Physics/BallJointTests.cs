/*
 * Checks that a BallJoint ties a limb's body to the nearest rigid body above it in the hierarchy,
 * and when it lets go. Rig builds a kinematic torso with an arm parented to it, with or without
 * the joint. Tests first run some frames so the joint can connect, then change the bodies and run
 * more frames before they look at IsConnected or positions. The unjoined rig serves as the control
 * case.
 */
using System.Numerics;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Physics;

[Collection("Runtime")]
public sealed class BallJointTests
{
    /// <summary>
    /// The scene callback fills the locals, so they hold objects only once the TestWorld
    /// constructor has run it. Joint stays null when joined is false.
    /// </summary>
    private static (TestWorld World, RigidBody Torso, RigidBody Arm, BallJoint? Joint) Rig(bool joined)
    {
        RigidBody torso = null!;
        RigidBody arm = null!;
        BallJoint? joint = null;
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var body = Bodies.At(r, "Torso", new Vector3(0, 4, 0));
            body.Box(new Vector3(0.4f, 0.6f, 0.3f));
            torso = body.Body(kinematic: true);
            var limb = new SceneObject(r, "Arm");
            limb.Transform.SetParent(body.Transform, keepWorldPlacement: false);
            // The arm's origin is the shoulder, at (0.3, 0.25, 0) in torso space. Its box is
            // shifted down by half its length of 0.5, so the limb hangs from that point.
            limb.Transform.LocalPosition = new Vector3(0.3f, 0.25f, 0);
            var box = limb.Box(new Vector3(0.12f, 0.5f, 0.12f));
            box.Center = new Vector3(0, -0.25f, 0);
            arm = limb.Body(kinematic: true);
            if (joined)
            {
                joint = limb.AddComponent<BallJoint>();
            }

            roots.Add(body);
        }, new PhysicsWorld());
        return (world, torso, arm, joint);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Joint_KeepsTheLimbOnItsShoulder_WhenTheRigFalls(bool joined)
    {
        var (world, torso, arm, joint) = Rig(joined);
        // Both bodies are still kinematic here, so the joint connects before anything can fall.
        world.Frames(5);
        Assert.Equal(joined, joint?.IsConnected ?? false);

        torso.IsKinematic = false;
        arm.IsKinematic = false;
        // The push drives the arm away from the torso. Without it a loose arm could fall beside
        // the torso and the control case would prove little.
        arm.Velocity = new Vector3(4, 2, 0);
        world.Frames(150);

        // The torso moves and turns as it falls, so the shoulder is worked out again from its
        // present pose.
        var shoulder = torso.Transform.TransformPoint(new Vector3(0.3f, 0.25f, 0));
        var gap = Vector3.Distance(shoulder, arm.Transform.Position);
        if (joined)
        {
            Assert.True(gap < 0.05f, $"the arm came {gap} off its shoulder");
            // A rig that hung in the air would also keep its gap small, so the fall from y = 4 is
            // checked too.
            Assert.True(torso.Transform.Position.Y < 0.5f, "the rig did not fall");
        }
        else
        {
            Assert.True(gap > 0.5f, $"a loose arm stayed {gap} from the shoulder");
        }
    }

    [Fact]
    public void Joint_WithNoBodyAbove_HoldsNothingAndSaysSo()
    {
        var world = new TestWorld((r, roots) =>
        {
            var o = Bodies.At(r, "Loose", new Vector3(0, 2, 0));
            o.Box(Vector3.One);
            // The object has its own body but no parent, so the joint lacks its second body.
            o.Body();
            o.AddComponent<BallJoint>();
            roots.Add(o);
        }, new PhysicsWorld());

        world.Frames(3);

        Assert.False(world.Runtime.FindByPath("Loose")!.GetComponent<BallJoint>()!.IsConnected);
        Assert.True(world.Log.Contains("BallJoint on 'Loose' needs a rigid body on its object and one above it; it holds nothing."));
    }

    [Fact]
    public void Joint_LetsGo_WhenTheBodyAboveLeaves_AndJoinsAgainWhenItIsBack()
    {
        var (world, torso, _, joint) = Rig(joined: true);
        world.Frames(3);

        // Disabling the body, not the joint, is what breaks the connection; the joint must notice
        // it within the next frames.
        torso.Enabled = false;
        world.Frames(3);
        Assert.False(joint!.IsConnected);

        torso.Enabled = true;
        world.Frames(3);
        Assert.True(joint.IsConnected);
    }
}
