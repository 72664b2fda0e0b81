/*
 * Tests the CameraRig component, which keeps a camera at an offset from a followed object and
 * turned towards it, with optional damping and shake. Build, or one test's own scene, makes the
 * target and the rig and stores them in the fields; the tests then change something, step frames
 * and compare the camera's transform. xUnit makes a new instance of the class for each test, so
 * the fields are not shared between tests. Many expected positions are the target's plus (0, 10,
 * -8), the offset the rig has when none is set.
 */
using System.Numerics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Platform.Tests.Rendering;

[Collection("Runtime")]
public class CameraRigTests
{
    private SceneObject target = null!;
    private SceneObject cameraObject = null!;
    private CameraRig rig = null!;

    [Fact]
    public void Rig_WithoutDamping_SitsAtOffsetAndLooksAtTarget()
    {
        var scene = Build(damping: 0f, targetStart: new Vector3(3, 0, 4));
        scene.Frames(1);

        // Target (3, 0, 4) plus offset (0, 10, -8) gives (3, 10, -4). Looking back along the
        // offset gives the direction (0, -10, 8).
        AssertNear(new Vector3(3, 10, -4), cameraObject.Transform.Position);
        AssertNear(Vector3.Normalize(new Vector3(0, -10, 8)), cameraObject.Transform.Forward);
    }

    /// <summary>
    /// The target moves one unit in z per frame, so a camera placed from the previous frame's
    /// position would be one unit behind, far beyond the tolerance of 0.001.
    /// </summary>
    [Fact]
    public void Rig_SeesTheTargetWhereThisFrameLeftIt()
    {
        var scene = Build(damping: 0f, targetStart: Vector3.Zero);
        target.AddComponent<StepForward>();
        scene.Frames(3);

        // The mover runs in the frame pass; the rig places the camera after it, in the same frame.
        AssertNear(target.Transform.Position + new Vector3(0, 10, -8), cameraObject.Transform.Position);
    }

    [Fact]
    public void Rig_WithDamping_StartsInPlaceThenEasesTowardsAJumpedTarget()
    {
        var scene = Build(damping: 1f, targetStart: Vector3.Zero);
        // The first frame must put the camera straight at its offset in spite of the damping;
        // easing matters from the next jump on.
        scene.Frames(1);
        AssertNear(new Vector3(0, 10, -8), cameraObject.Transform.Position);

        target.Transform.Position = new Vector3(10, 0, 0);
        scene.Frames(1);
        var afterOne = cameraObject.Transform.Position.X;
        Assert.InRange(afterOne, 0.01f, 1f);

        var previous = afterOne;
        // With the frame above this makes 60 frames, or one second. No step may go back or pass x
        // = 10.
        for (var i = 0; i < 59; i++)
        {
            scene.Frames(1);
            var x = cameraObject.Transform.Position.X;
            Assert.True(x >= previous && x <= 10f, $"frame {i}: {x} after {previous}");
            previous = x;
        }

        // After one second of damping 1 only a small share of the gap is left, and it keeps closing.
        Assert.InRange(previous, 9.5f, 10f);
        scene.Frames(120);
        Assert.InRange(cameraObject.Transform.Position.X, 9.999f, 10.001f);

        // Still aimed at the target while it catches up.
        var toTarget = Vector3.Normalize(target.Transform.Position - cameraObject.Transform.Position);
        AssertNear(toTarget, cameraObject.Transform.Forward);
    }

    [Fact]
    public void Rig_UsesAnOffsetChangedAtRunTime()
    {
        var scene = Build(damping: 0f, targetStart: Vector3.Zero);
        scene.Frames(1);
        rig.FollowOffset = new Vector3(0, 20, -16);
        scene.Frames(1);

        AssertNear(new Vector3(0, 20, -16), cameraObject.Transform.Position);
    }

    [Fact]
    public void Rig_StraightAboveItsTarget_LooksDownWithoutBreaking()
    {
        var scene = Build(damping: 0.5f, targetStart: new Vector3(1, 0, 1));
        rig.FollowOffset = new Vector3(0, 12, 0);
        scene.Frames(30);

        AssertNear(new Vector3(1, 12, 1), cameraObject.Transform.Position);
        AssertNear(-Vector3.UnitY, cameraObject.Transform.Forward);
        var up = cameraObject.Transform.Up;
        // Looking straight down is parallel to the world's up axis, where a look-at built from
        // cross products gets a zero vector. The up vector needs its own check, because a correct
        // forward says nothing about it.
        Assert.False(float.IsNaN(up.X) || float.IsNaN(up.Y) || float.IsNaN(up.Z));
    }

    /// <summary>
    /// With the target gone the rig must keep its last position, (1, 0, 1) plus the offset, and log
    /// no error in the frames that follow.
    /// </summary>
    [Fact]
    public void Rig_WithItsTargetDestroyed_StaysWhereItWas()
    {
        var scene = Build(damping: 0f, targetStart: new Vector3(1, 0, 1));
        scene.Frames(1);
        scene.Runtime.Destroy(target);
        scene.Frames(5);

        AssertNear(new Vector3(1, 10, -7), cameraObject.Transform.Position);
        Assert.Equal(0, scene.Runtime.Log.ErrorCount);
    }

    /// <summary>
    /// The rig sits on an object of its own here, so the referenced camera must move while the
    /// rig's object stays at the origin.
    /// </summary>
    [Fact]
    public void Rig_WithACameraReference_MovesThatCamera()
    {
        Camera? other = null;
        var scene = new SceneFixture((runtime, roots) =>
        {
            target = new SceneObject(runtime, "Target");
            var rigObject = new SceneObject(runtime, "Rig");
            var cameraHolder = new SceneObject(runtime, "Main Camera");
            other = cameraHolder.AddComponent<Camera>();
            rig = rigObject.AddComponent<CameraRig>();
            rig.Follow = target;
            rig.Damping = 0f;
            rig.Camera = other;
            roots.Add(target);
            roots.Add(rigObject);
            roots.Add(cameraHolder);
        });
        scene.Frames(1);

        AssertNear(new Vector3(0, 10, -8), other!.Transform.Position);
        AssertNear(Vector3.Zero, rig.Transform.Position);
    }

    [Fact]
    public void Shake_JoltsAcrossTheView_AddsUpToItsCap_AndDiesAwayLeavingTheFollowExact()
    {
        var scene = Build(damping: 0.4f, targetStart: Vector3.Zero);
        rig.MaxShake = 0.5f;
        scene.Frames(2);
        rig.Shake(0.3f, frequency: 15f, decay: 5f);
        rig.Shake(0.3f, frequency: 15f, decay: 5f);
        // 0.3 + 0.3 would be 0.6; MaxShake holds it at 0.5.
        Assert.Equal(0.5f, rig.ShakeAmplitude);

        var largest = 0f;
        for (var i = 0; i < 30; i++)
        {
            scene.Frames(1);
            var offset = rig.ShakeOffset;
            largest = MathF.Max(largest, offset.Length());
            Assert.True(offset.Length() <= 0.5f + 1e-4f);

            // Across the view only: the camera does not lurch towards or away from the target.
            Assert.True(MathF.Abs(Vector3.Dot(offset, cameraObject.Transform.Forward)) < 1e-3f);
        }

        Assert.True(largest > 0.1f, $"largest offset {largest}");
        scene.Frames(180);
        // This is 210 frames, or 3.5 seconds, after the jolts. Exactly zero is asked for, so an
        // amplitude that merely keeps getting smaller would fail.
        Assert.Equal(0f, rig.ShakeAmplitude);
        AssertNear(new Vector3(0, 10, -8), cameraObject.Transform.Position);

        // A shake asked for while shaking is off must leave no amplitude behind.
        rig.ShakeEnabled = false;
        rig.Shake(0.3f);
        Assert.Equal(0f, rig.ShakeAmplitude);
    }

    /// <summary>
    /// A NaN distance compares as false, so a broken vector fails here instead of slipping through.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Puts the rig on the camera's own object, so it moves that camera without a Camera reference.
    /// Follow and Damping are set before any frame runs, so the first frame already places the
    /// camera by them.
    /// </summary>
    private SceneFixture Build(float damping, Vector3 targetStart) => new((runtime, roots) =>
    {
        target = new SceneObject(runtime, "Player");
        target.Transform.Position = targetStart;
        cameraObject = new SceneObject(runtime, "Main Camera");
        cameraObject.AddComponent<Camera>();
        rig = cameraObject.AddComponent<CameraRig>();
        rig.Follow = target;
        rig.Damping = damping;
        roots.Add(target);
        roots.Add(cameraObject);
    });

    private sealed class StepForward : Component
    {
        protected internal override void EveryFrame() => Transform.Position += new Vector3(0, 0, 1);
    }
}
