/*
 * Checks bars that are driven by messages to their class instead of by calls on one object. Each
 * bar class has its own static channels for initialization, update and finish, and its active bars
 * listen on them. The constructor builds a scene with two bars of class A and one of class B and
 * counts their finish messages. Tests invoke the channels and read the bars directly. Since the
 * channels outlive a world, Dispose removes both the counters and the bars.
 */
using KnifeOrbit.Game.ProgressBars;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.ProgressBars;

/// <summary>
/// Static channels are shared by the whole process, so a test class using the same bar classes must
/// not run in parallel with this one; the common collection prevents that.
/// </summary>
[Collection("Runtime")]
public sealed class SceneLineBarTests : IDisposable
{
    private const string FinishUpA = "Finish was triggered in LineBarA with CurrentProgress() == 1";

    private readonly List<LineBarA> barsA = [];
    private readonly List<LineBarB> barsB = [];
    private readonly TestWorld world;
    private int finishedA;
    private int finishedB;

    public SceneLineBarTests()
    {
        world = new TestWorld(new CodeSceneSource()
            .Add("bars", (rt, roots) =>
            {
                barsA.Add(BarScene.Bar<LineBarA>(rt, roots, "A1"));
                barsA.Add(BarScene.Bar<LineBarA>(rt, roots, "A2"));
                barsB.Add(BarScene.Bar<LineBarB>(rt, roots, "B1"));
            })
            .Add("empty", (_, _) => { }));
        SceneLineProgressBar<LineBarA>.OnProgressFinished.Subscribe(CountA);
        SceneLineProgressBar<LineBarB>.OnProgressFinished.Subscribe(CountB);
        // Runs the first frame with the counters already subscribed, so a finish during start-up
        // would be counted too.
        world.Frames(1);
    }

    public void Dispose()
    {
        SceneLineProgressBar<LineBarA>.OnProgressFinished.Unsubscribe(CountA);
        SceneLineProgressBar<LineBarB>.OnProgressFinished.Unsubscribe(CountB);
        // Scene 1 is empty. Loading it takes the bars off the static channels; otherwise they
        // would answer messages sent by the next test.
        world.Runtime.LoadSceneNow(1);
    }

    [Fact]
    public void EveryActiveBarOfTheClassTakesTheMessages_AndEachReportsItsOwnFinish()
    {
        SceneLineProgressBar<LineBarA>.InitializeProgress.Invoke(new InitialData<LineBarA>(0, 10, 0));
        SceneLineProgressBar<LineBarA>.UpdateProgress.Invoke(new UpdateData<LineBarA>(10));

        Assert.All(barsA, b => Assert.True(b.Finished));
        // One update gives two finish messages, because the message is sent per bar and not per
        // class.
        Assert.Equal(2, finishedA);
        Assert.Equal(2, world.Log.Count(FinishUpA));
        Assert.Equal(2, world.Log.Count(
            "Initialized LineBarA with Values (click for full details)"
            + "\n MinValue = 0, MaxValue = 10, CurrentValue = 0."
            + "\n Is this progress decreasing?=False."
            + "\n Visual behaviour == SameAsActual"
            + "\n Fill direction == Original"));

        // the other class's channel heard nothing
        Assert.Equal(0, finishedB);
        // No initialization reached this bar, so its maximum is still at the default of 0.
        Assert.Equal(0f, barsB[0].MaxValue);
    }

    [Fact]
    public void CountingDown_FinishesWithProgressZero()
    {
        SceneLineProgressBar<LineBarB>.InitializeProgress.Invoke(new InitialData<LineBarB>(0, 100, 100));
        SceneLineProgressBar<LineBarB>.UpdateProgress.Invoke(new UpdateData<LineBarB>(0));
        // The bar has already finished at 0, so this update must not raise the count a second
        // time.
        SceneLineProgressBar<LineBarB>.UpdateProgress.Invoke(new UpdateData<LineBarB>(-3));

        Assert.True(barsB[0].Decrease);
        Assert.Equal(1, finishedB);
        Assert.Equal(1, world.Log.Count("Finish was triggered in LineBarB with CurrentProgress() == 0"));
    }

    [Fact]
    public void ADeactivatedBar_TakesNoMessages_AndMissesAnInitializationSentMeanwhile()
    {
        SceneLineProgressBar<LineBarA>.InitializeProgress.Invoke(new InitialData<LineBarA>(0, 10, 2));
        barsA[1].Object.SetActive(false);
        SceneLineProgressBar<LineBarA>.InitializeProgress.Invoke(new InitialData<LineBarA>(0, 50, 5));
        SceneLineProgressBar<LineBarA>.UpdateProgress.Invoke(new UpdateData<LineBarA>(7));

        Assert.Equal((50f, 7f), (barsA[0].MaxValue, barsA[0].CurrentValue));
        // The second bar keeps the bounds and value it had when it was switched off; neither
        // message sent meanwhile is stored for it.
        Assert.Equal((10f, 2f), (barsA[1].MaxValue, barsA[1].CurrentValue));

        barsA[1].Object.SetActive(true);
        SceneLineProgressBar<LineBarA>.UpdateProgress.Invoke(new UpdateData<LineBarA>(8));
        // The new value 8 is taken against the old maximum of 10. A bar that slept through an
        // initialization needs another one to get the new bounds.
        Assert.Equal((10f, 8f), (barsA[1].MaxValue, barsA[1].CurrentValue));
    }

    [Fact]
    public void AListenerReinitializingTheClass_LeavesTheReportingBarFinished_AndTheOthersFresh()
    {
        SceneLineProgressBar<LineBarA>.InitializeProgress.Invoke(new InitialData<LineBarA>(0, 10, 0));
        // Leaves one bar listening, so the update below has a single reporter; the listener wakes
        // the second bar while that update is still being delivered.
        barsA[1].Object.SetActive(false);
        // Kept in a variable because the same delegate is needed to unsubscribe; left on the
        // static channel, it would also run in later tests.
        var reinit = (OnFinishProgress<LineBarA> _) =>
        {
            barsA[1].Object.SetActive(true);
            SceneLineProgressBar<LineBarA>.InitializeProgress.Invoke(new InitialData<LineBarA>(0, 10, 0));
        };
        SceneLineProgressBar<LineBarA>.OnProgressFinished.Subscribe(reinit);

        SceneLineProgressBar<LineBarA>.UpdateProgress.Invoke(new UpdateData<LineBarA>(10));
        SceneLineProgressBar<LineBarA>.OnProgressFinished.Unsubscribe(reinit);

        Assert.True(barsA[0].Finished);
        // The second bar joined during the delivery of the update and must not receive that
        // running message: the value 10 would have finished it too.
        Assert.False(barsA[1].Finished);
        // The listener's initialization sets the value back to 0, although the bar stays finished.
        Assert.Equal(0f, barsA[0].CurrentValue);
    }

    [Fact]
    public void ABarDeactivatedDuringAGlide_KeepsWhatItReached_AndGoesOnFromThereLater()
    {
        var bar = barsA[0];
        bar.SmoothType = SmoothType.ActuallyAndVisually;
        bar.SmoothDuration = 0.01f;
        SceneLineProgressBar<LineBarA>.InitializeProgress.Invoke(new InitialData<LineBarA>(0, 100, 0));
        SceneLineProgressBar<LineBarA>.UpdateProgress.Invoke(new UpdateData<LineBarA>(100));
        world.Frames(3);
        var reached = bar.CurrentValue;

        bar.Object.SetActive(false);
        world.Frames(5);
        // Five frames without the bar move nothing: the glide stops with the deactivation and does
        // not catch up with its old target of 100.
        Assert.Equal(reached, bar.CurrentValue);
        Assert.Equal(reached / 100f, BarScene.Fill(bar), 5);

        bar.Object.SetActive(true);
        SceneLineProgressBar<LineBarA>.UpdateProgress.Invoke(new UpdateData<LineBarA>(50));
        world.Frames(1);
        // One step later the value lies between where it stopped and 50, so the new glide neither
        // starts again from 0 nor jumps to its target.
        Assert.InRange(bar.CurrentValue, reached, 50f);
    }

    [Fact]
    public void InvokingAChannelThatNoBarHasJoined_DoesNothing()
    {
        // Unloading the scene must bring the channel's count to 0, which also shows that Dispose
        // can rely on this step.
        world.Runtime.LoadSceneNow(1);

        SceneLineProgressBar<LineBarA>.InitializeProgress.Invoke(new InitialData<LineBarA>(0, 1, 0));
        SceneLineProgressBar<LineBarA>.UpdateProgress.Invoke(new UpdateData<LineBarA>(1));

        Assert.Equal(0, SceneLineProgressBar<LineBarA>.InitializeProgress.Count);
        Assert.Equal(0, finishedA);
    }

    /// <summary>
    /// Counts messages whatever they contain, so two bars finishing at once add two.
    /// </summary>
    private void CountA(OnFinishProgress<LineBarA> message) => finishedA++;

    private void CountB(OnFinishProgress<LineBarB> message) => finishedB++;
}
