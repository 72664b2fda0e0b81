/*
 * Checks that an Animator turns the limbs of a small robot as its clips say, over time and through
 * a cross-fade, and leaves them alone when pose evaluation is off or the component is disabled.
 * Make builds the robot and fills the animator, arm and head fields, so a test has to call it
 * before touching them. The tests then step the fixture in 0.25 s frames and compare local Euler
 * angles with values worked out from the clips.
 */
using System.Numerics;
using KnifeOrbit.Platform.Animation;

namespace KnifeOrbit.Platform.Tests.Animation;

[Collection("Runtime")]
public sealed class PoseTests
{
    private const string Controller = """
        {
          "states": [ { "name": "Low", "clip": "low" }, { "name": "High", "clip": "high" }, { "name": "Swing", "clip": "swing" } ]
        }
        """;

    /// <summary>
    /// Low has no Head track, which is what sends the cross-fade test back to the head's rest pose.
    /// Swing turns the arm by 80 degrees a second, so 0.25 s gives 20.
    /// </summary>
    private static readonly Dictionary<string, string> Clips = new()
    {
        ["low"] = """{ "length": 1, "loop": true, "limbs": { "Arm": [ { "t": 0, "rotation": [0, 0, 0] } ] } }""",
        ["high"] = """{ "length": 1, "loop": true, "limbs": { "Arm": [ { "t": 0, "rotation": [60, 0, 0] } ], "Head": [ { "t": 0, "rotation": [0, 40, 0] } ] } }""",
        ["swing"] = """{ "loop": true, "limbs": { "Arm": [ { "t": 0, "rotation": [0, 0, 0] }, { "t": 1, "rotation": [80, 0, 0] } ] } }""",
    };

    private Animator animator = null!;
    private Transform arm = null!, head = null!;

    [Fact]
    public void Clip_DrivesTheLimbsLocalRotation_OverTime()
    {
        var f = Make(evaluatePoses: true);
        animator.Play("Swing");
        f.Frames(1, 0.25f);
        Assert.Equal(20f, arm.LocalEulerAngles.X, 2);
        f.Frames(4, 0.25f);
        // 1.25 s into a looping 1 s clip.
        Assert.Equal(20f, arm.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void CrossFade_BlendsTheTwoClips_AndLimbsMissingFromAClipBlendFromTheirRestPose()
    {
        var f = Make(evaluatePoses: true);
        f.Frames(1, 0.25f);
        Assert.Equal(10f, head.LocalEulerAngles.Y, 2);

        // Two frames are half of the 1 s fade: the arm is at 0 + 0.5 * 60 = 30, and the head,
        // going from its rest of 10 to 40, is at 25.
        animator.CrossFadeInFixedTime(NameHash.Of("High"), 1f);
        f.Frames(2, 0.25f);
        Assert.Equal(30f, arm.LocalEulerAngles.X, 1);
        Assert.Equal(25f, head.LocalEulerAngles.Y, 1);
        f.Frames(2, 0.25f);
        Assert.Equal(60f, arm.LocalEulerAngles.X, 2);
        Assert.Equal(40f, head.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void WithoutPoseEvaluation_TheStatesRunButTheLimbsStay()
    {
        var f = Make(evaluatePoses: false);
        animator.Play("High");
        f.Frames(2, 0.25f);
        Assert.Equal("High", animator.CurrentStateName);
        // High holds the arm at 60 from its first key, so 0 shows that no pose was written.
        Assert.Equal(0f, arm.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void DisabledAnimator_LeavesTheLimbsWhereTheyAre()
    {
        var f = Make(evaluatePoses: true);
        animator.Play("Swing");
        f.Frames(1, 0.25f);
        animator.Enabled = false;
        // Undoes the 20 degrees already applied. Had Swing gone on, the arm would be at 60 after
        // the next two frames.
        arm.LocalRotation = Quaternion.Identity;
        f.Frames(2, 0.25f);
        Assert.Equal(0f, arm.LocalEulerAngles.X, 3);
    }

    private AnimationFixture Make(bool evaluatePoses) => new((rt, roots) =>
    {
        var root = new SceneObject(rt, "Robot");
        var body = new SceneObject(rt, "Body");
        body.Transform.SetParent(root.Transform);
        var a = new SceneObject(rt, "Arm");
        a.Transform.SetParent(body.Transform);
        var h = new SceneObject(rt, "Head");
        h.Transform.SetParent(body.Transform);
        // This turn is the head's rest pose, the 10 degrees expected while Low plays.
        h.Transform.LocalRotation = MathUtil.FromEuler(0, 10, 0);
        (arm, head) = (a.Transform, h.Transform);
        animator = root.AddComponent<Animator>();
        animator.Controller = AnimationFixture.Read(Controller, p => AnimationClipReader.Read(p + ".json", Clips[p]));
        roots.Add(root);
    }, evaluatePoses);
}
