/*
 * Checks when the animation system calls AnimationIK on components, and when it does not. Each
 * test builds objects that carry an Animator next to a small private component, steps frames, and
 * looks at what that component recorded or left on the animator. Probe writes down the order of
 * calls, HandSetter sets hand goals, and Thrower fails on purpose. Times in the expected texts
 * come from the fixture's 0.05 s frames in the 1 s Idle state.
 */
using KnifeOrbit.Platform.Animation;

namespace KnifeOrbit.Platform.Tests.Animation;

[Collection("Runtime")]
public sealed class IKPassTests
{
    [Fact]
    public void IKPass_RunsAfterEveryAnimatorAdvanced_AndAfterTheEveryFrameMoments()
    {
        Animator first = null!, second = null!;
        Probe probe = null!;
        var f = new AnimationFixture((rt, roots) =>
        {
            var a = new SceneObject(rt, "A");
            first = AnimationFixture.AddAnimator(a);
            probe = a.AddComponent<Probe>();
            var b = new SceneObject(rt, "B");
            second = AnimationFixture.AddAnimator(b);
            roots.Add(a);
            roots.Add(b);
        });
        // Linked before the first frame, so that the probe on A also reports B's time. A stands
        // before B in the scene, so a pass run as part of A's own advance would show B still at 0
        // in frame 1, not at 0.05.
        probe.Other = second;

        f.Frames(2);

        // In each pass both animators had already advanced that frame, and the every-frame moment had run.
        Assert.Equal(["frame 1", "ik 0.05 0.05 layer 0", "frame 2", "ik 0.1 0.1 layer 0"], probe.Calls);
        Assert.Equal(0.1f, first.NormalizedTime, 4);
    }

    [Fact]
    public void IKPass_SkipsDisabledAnimators_AndAnimatorsWithTheIKPassOff()
    {
        Animator animator = null!;
        Probe probe = null!;
        var f = new AnimationFixture((rt, roots) =>
        {
            var a = new SceneObject(rt, "A");
            animator = AnimationFixture.AddAnimator(a);
            probe = a.AddComponent<Probe>();
            roots.Add(a);
        });

        // The probe itself stays enabled throughout; first the disabled animator and then the
        // cleared IKPass flag must stop the call. Calls keeps entries from both stretches, so one
        // check covers them.
        animator.Enabled = false;
        f.Frames(2);
        animator.Enabled = true;
        animator.IKPass = false;
        f.Frames(2);
        Assert.DoesNotContain(probe.Calls, c => c.StartsWith("ik", StringComparison.Ordinal));

        // Proves that the probe can be reached at all, without which the check above would mean
        // little.
        animator.IKPass = true;
        f.Frames(1);
        Assert.Contains(probe.Calls, c => c.StartsWith("ik", StringComparison.Ordinal));
    }

    [Fact]
    public void Goals_AreClearedBeforeEachPass_SoAComponentThatStopsSettingThemReleasesTheHands()
    {
        Animator animator = null!;
        HandSetter setter = null!;
        var f = new AnimationFixture((rt, roots) =>
        {
            var a = new SceneObject(rt, "A");
            animator = AnimationFixture.AddAnimator(a);
            setter = a.AddComponent<HandSetter>();
            roots.Add(a);
        });

        f.Frames(1);
        Assert.Equal(1f, animator.GetIKPositionWeight(HandGoal.LeftHand));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), animator.GetIKPosition(HandGoal.RightHand));

        // A disabled setter gets no AnimationIK call and so writes nothing. The weights from the
        // frame before must then read 0, since goals do not carry over from one pass to the next.
        setter.Enabled = false;
        f.Frames(1);
        Assert.Equal(0f, animator.GetIKPositionWeight(HandGoal.LeftHand));
        Assert.Equal(0f, animator.GetIKRotationWeight(HandGoal.RightHand));
    }

    [Fact]
    public void FailureInAnIKPass_IsLogged_AndTheOtherAnimatorsStillRun()
    {
        Probe probe = null!;
        var f = new AnimationFixture((rt, roots) =>
        {
            var a = new SceneObject(rt, "A");
            AnimationFixture.AddAnimator(a);
            // The failing component is on the first object and the probe on the second, so an
            // exception that escaped the pass could keep B from being reached.
            a.AddComponent<Thrower>();
            var b = new SceneObject(rt, "B");
            AnimationFixture.AddAnimator(b);
            probe = b.AddComponent<Probe>();
            roots.Add(a);
            roots.Add(b);
        });

        f.Frames(1);
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Thrower on 'A'", StringComparison.Ordinal));
        Assert.Contains(probe.Calls, c => c.StartsWith("ik", StringComparison.Ordinal));
    }

    /// <summary>
    /// Records each call as text in the order it comes, so one list comparison checks order, times
    /// and layer together.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = [];

        public Animator? Other { get; set; }

        protected internal override void EveryFrame() => Calls.Add($"frame {Time.FrameCount}");

        protected internal override void AnimationIK(int layerIndex)
        {
            var mine = GetComponent<Animator>()!.NormalizedTime;
            // With no Other set, the probe reports its own animator twice.
            var other = (Other ?? GetComponent<Animator>()!).NormalizedTime;
            // Invariant formatting keeps the decimal point under any culture, and at most three
            // decimals hide float error, so 0.05 + 0.05 prints as 0.1.
            Calls.Add(FormattableString.Invariant($"ik {mine:0.###} {other:0.###} layer {layerIndex}"));
        }
    }

    /// <summary>
    /// Writes its goals afresh in each pass, as they are cleared before it.
    /// </summary>
    private sealed class HandSetter : Component
    {
        protected internal override void AnimationIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPositionWeight(HandGoal.LeftHand, 1f);
            a.SetIKRotationWeight(HandGoal.RightHand, 1f);
            a.SetIKPosition(HandGoal.RightHand, new System.Numerics.Vector3(1, 2, 3));
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void AnimationIK(int layerIndex) => throw new InvalidOperationException("broken");
    }
}
