/*
 * Drives one Animator through its public calls and checks how parameters, triggers, cross-fades
 * and disabling affect its state over time. Most tests call Make, which loads a scene with a
 * single Enemy object using the fixture's shared controller and stores its animator in the field.
 * They then set parameters, step frames of 0.05 s and compare states and normalized times, which
 * are seconds divided by the state's length. Expected numbers therefore depend on the lengths and
 * durations in AnimationFixture.Controller.
 */
using KnifeOrbit.Platform.Animation;

namespace KnifeOrbit.Platform.Tests.Animation;

[Collection("Runtime")]
public sealed class AnimatorTests
{
    /// <summary>
    /// Assigned inside Make's build callback, which runs while the fixture is being constructed, so
    /// a test must call Make before touching it.
    /// </summary>
    private Animator animator = null!;

    [Fact]
    public void Parameters_AreTheSameByNameAndByHash()
    {
        var f = Make();
        animator.SetFloat("Speed", 0.5f);
        animator.SetBool(NameHash.Of("Armed"), true);
        animator.SetTrigger("Attack");

        Assert.Equal(0.5f, animator.GetFloat(NameHash.Of("Speed")));
        Assert.True(animator.GetBool("Armed"));
        Assert.True(animator.IsTriggerSet(NameHash.Of("Attack")));
        animator.ResetTrigger(NameHash.Of("Attack"));
        Assert.False(animator.IsTriggerSet("Attack"));
        Assert.Empty(f.Log.Entries);
    }

    [Fact]
    public void UnknownParameter_IsIgnoredWithOneWarning()
    {
        var f = Make();
        // Three writes and the read below all miss, yet the log must hold a single warning; the
        // read falls back to 0.
        for (var i = 0; i < 3; i++)
        {
            animator.SetFloat(0, 1f);
        }

        Assert.Equal(0f, animator.GetFloat(0));
        var warning = Assert.Single(f.Log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("'Enemy'", warning.Text, StringComparison.Ordinal);
        Assert.Contains("no parameter with hash 0", warning.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutController_ParametersAreKeptByTheirFirstType()
    {
        Animator? bare = null;
        var f = new AnimationFixture((rt, roots) =>
        {
            var o = new SceneObject(rt, "Bare");
            bare = o.AddComponent<Animator>();
            roots.Add(o);
        });

        // With no controller to declare types, the first write fixes each one: VerticalMovement
        // becomes a float and Death a trigger.
        bare!.SetFloat(NameHash.Of("VerticalMovement"), -1f);
        bare.SetTrigger(NameHash.Of("Death"));
        f.Frames(2);

        Assert.Equal(-1f, bare.GetFloat("VerticalMovement"));
        Assert.True(bare.IsTriggerSet("Death"));
        Assert.Equal(0, bare.CurrentStateHash);
        // Death was first stored as a trigger, so writing a float to it is reported as a type
        // mismatch.
        bare.SetFloat("Death", 1f);
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("is a trigger, not a float", StringComparison.Ordinal));
    }

    [Fact]
    public void FloatCondition_StartsACrossFadeThatEndsAfterItsDuration()
    {
        var f = Make();
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetFloat("Speed", 1f);
        // The frame that meets the condition only starts the fade and adds no progress to it,
        // which is why 0.75 is reached after three further frames: 3 × 0.05 / 0.2.
        f.Frames(1);
        Assert.True(animator.IsInTransition);
        Assert.Equal(NameHash.Of("Walk"), animator.NextStateHash);
        Assert.Equal(NameHash.Of("Idle"), animator.CurrentStateHash);

        // 0.2 s of fade at 0.05 s a frame: three more frames leave it running, the fourth ends it.
        f.Frames(3);
        Assert.True(animator.IsInTransition);
        Assert.Equal(0.75f, animator.TransitionProgress, 3);
        f.Frames(1);
        Assert.False(animator.IsInTransition);
        Assert.Equal("Walk", animator.CurrentStateName);
        // Walk ran during the whole fade: 4 frames of 0.05 s in a 0.5 s state.
        Assert.Equal(0.4f, animator.NormalizedTime, 3);
    }

    /// <summary>
    /// Both rows first enter Aim. Setting the same value again keeps it there, while false takes
    /// the way back to Idle, which has no duration and so completes in that one frame.
    /// </summary>
    [Theory]
    [InlineData(true, "Aim")]
    [InlineData(false, "Idle")]
    public void BoolCondition_FollowsTheValue(bool armed, string expected)
    {
        var f = Make();
        animator.SetBool("Armed", true);
        f.Frames(1);
        animator.SetBool("Armed", armed);
        f.Frames(1);
        Assert.Equal(expected, animator.CurrentStateName);
    }

    [Fact]
    public void Trigger_IsConsumedByTheTransitionItTakes_AndExitTimeLeadsBack()
    {
        var f = Make();
        animator.SetTrigger(NameHash.Of("Attack"));
        f.Frames(1);
        // Idle to Attack has no duration, so the state has already changed after one frame, and
        // taking the transition has cleared the trigger.
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Attack"));

        // Attack lasts 0.5 s with exit time 1: nine more frames stay, the tenth starts the fade back.
        f.Frames(9);
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.False(animator.IsInTransition);
        f.Frames(1);
        Assert.Equal("Idle", animator.NextStateName);
        // The fade back lasts 0.1 s, so two frames of 0.05 s complete it.
        f.Frames(2);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void Trigger_WithNoTransitionFromTheCurrentState_StaysSet()
    {
        var f = Make();
        animator.SetFloat("Speed", 1f);
        // One frame starts the fade to Walk, four finish it, and the sixth runs in Walk alone.
        f.Frames(6);
        Assert.Equal("Walk", animator.CurrentStateName);

        // From Walk the controller leads only to Idle, on low Speed, or to Death, so nothing
        // consumes Attack and it must stay set.
        animator.SetTrigger("Attack");
        f.Frames(3);
        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("Attack"));
    }

    [Fact]
    public void AnyStateTransition_TakesEffectOnce_AndASecondTriggerStaysSetInThatState()
    {
        var f = Make();
        animator.SetTrigger("Death");
        f.Frames(1);
        Assert.Equal("Death", animator.CurrentStateName);
        f.Frames(10);

        animator.SetTrigger("Death");
        f.Frames(1);
        Assert.Equal("Death", animator.CurrentStateName);
        // Death was entered at time 0 and has since run 10 + 1 frames: 11 × 0.05 s in a 1 s state
        // gives 0.55. A restart by the second trigger would have put the time back near 0.
        Assert.Equal(0.55f, animator.NormalizedTime, 3);
        Assert.True(animator.IsTriggerSet("Death"));
    }

    [Fact]
    public void CrossFadeInFixedTime_FadesOverTheGivenSeconds()
    {
        var f = Make();
        animator.CrossFadeInFixedTime(NameHash.Of("Attack"), 0.3f);
        // The call itself starts the fade, so the next state is visible before any frame has run.
        Assert.Equal(NameHash.Of("Attack"), animator.NextStateHash);

        f.Frames(3);
        // Because the fade began before the first frame, all three frames count: 0.15 s of 0.3 s
        // is half way. Attack has run the same 0.15 s of its 0.5 s, which gives the 0.3 below.
        Assert.Equal(0.5f, animator.TransitionProgress, 3);
        Assert.Equal(0.3f, animator.NextNormalizedTime, 3);
        f.Frames(3);
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.False(animator.IsInTransition);

        // A fade of zero seconds switches at once, with no frame needed, and the new state starts
        // at time 0.
        animator.CrossFadeInFixedTime(NameHash.Of("Idle"), 0f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, animator.NormalizedTime);
    }

    [Fact]
    public void CrossFadeToAnUnknownState_ChangesNothingAndWarnsOnce()
    {
        var f = Make();
        animator.CrossFadeInFixedTime(NameHash.Of("Jump"), 0.2f);
        // The repeat checks that the same unknown hash is not warned about twice.
        animator.CrossFadeInFixedTime(NameHash.Of("Jump"), 0.2f);
        Assert.False(animator.IsInTransition);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Single(f.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no state with hash", StringComparison.Ordinal));
    }

    [Fact]
    public void DisabledAnimator_DoesNotAdvance_AndResumesWhenEnabled()
    {
        var f = Make();
        f.Frames(4);
        Assert.Equal(0.2f, animator.NormalizedTime, 3);

        animator.Enabled = false;
        // A parameter can be set while the animator is disabled. The value is kept but not acted
        // on, so the first frame after enabling starts the move to Walk.
        animator.SetFloat("Speed", 1f);
        f.Frames(4);
        Assert.Equal(0.2f, animator.NormalizedTime, 3);
        Assert.False(animator.IsInTransition);

        animator.Enabled = true;
        f.Frames(1);
        Assert.True(animator.IsInTransition);
    }

    [Fact]
    public void AnimatorOnAnInactiveObject_DoesNotAdvance()
    {
        var f = Make();
        // Deactivated before any frame has run, so the time must still be exactly 0.
        animator.Object.SetActive(false);
        f.Frames(4);
        Assert.Equal(0f, animator.NormalizedTime);
    }

    /// <summary>
    /// The callback runs within the constructor call, so the field is filled by the time the
    /// fixture is returned.
    /// </summary>
    private AnimationFixture Make() => new((rt, roots) =>
    {
        var o = new SceneObject(rt, "Enemy");
        animator = AnimationFixture.AddAnimator(o);
        roots.Add(o);
    });
}
