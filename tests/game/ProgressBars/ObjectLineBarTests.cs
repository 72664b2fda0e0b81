/*
 * Checks a bar that is driven by direct calls: Initialize sets its bounds and start, and
 * UpdateCurrentProgress moves it until it finishes. Make builds a world with one such bar and
 * applies the test's settings first. Tests without smoothing see value and fill change inside the
 * call, while those with smoothing advance frames and watch a glide. The log serves as evidence
 * throughout, since the bar reports its start, its finish and bad bounds there.
 */
using KnifeOrbit.Game.ProgressBars;
using KnifeOrbit.Platform.UI;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.ProgressBars;

[Collection("Runtime")]
public sealed class ObjectLineBarTests
{
    /// <summary>
    /// The word Bar is the object name that BarScene.Bar gives by default, so changing that default
    /// breaks these texts.
    /// </summary>
    private const string FinishDown = "Finish was triggered on GameObject Bar with CurrentProgress() == 0";
    private const string FinishUp = "Finish was triggered on GameObject Bar with CurrentProgress() == 1";

    [Fact]
    public void Initialize_Full_CountsDown_FillsTheBar_AndLogsTheDetails()
    {
        var (world, bar) = Make();

        bar.Initialize(0, 100, 100);

        // A start at the maximum is what makes a bar count down; its end is then the minimum.
        Assert.True(bar.Decrease);
        Assert.False(bar.Finished);
        Assert.Equal(1f, BarScene.Fill(bar));
        Assert.Equal(ImageType.Filled, bar.ProgressBarImage!.Type);
        Assert.Equal(FillMethod.Horizontal, bar.ProgressBarImage.FillMethod);
        Assert.True(world.Log.Contains(
            "Initialized on GameObject Bar with Values (click for full details)"
            + "\n MinValue = 0, MaxValue = 100, CurrentValue = 100."
            + "\n Is this progress decreasing?=True."
            + "\n Visual behaviour == SameAsActual"
            + "\n Fill direction == Original"));
    }

    [Fact]
    public void Decrease_IsSetByAFullStart_AndNeverCleared()
    {
        var (world, bar) = Make();
        bar.Initialize(0, 100, 0);
        Assert.False(bar.Decrease);

        bar.Initialize(0, 100, 100);
        bar.Initialize(0, 100, 0);
        Assert.True(bar.Decrease);
        Assert.Contains(world.Log.Entries, e => e.Text.EndsWith("CurrentValue = 0.\n Is this progress decreasing?=True.\n Visual behaviour == SameAsActual\n Fill direction == Original", StringComparison.Ordinal));

        // The bar still counts down from its earlier full start, so 0 is its end. A bar counting
        // up would not finish until 100.
        bar.UpdateCurrentProgress(0);
        Assert.True(bar.Finished);
        Assert.Equal(1, world.Log.Count(FinishDown));
    }

    [Fact]
    public void CountingDown_FinishesOnce_ThenFollowsSilently()
    {
        var (world, bar) = Make();
        var calls = 0;
        bar.OnProgressFinished.Subscribe(() => calls++);
        bar.Initialize(0, 100, 100);

        bar.UpdateCurrentProgress(50);
        Assert.False(bar.Finished);
        bar.UpdateCurrentProgress(0);
        // After the finish the bar still takes values but reports nothing more. The stored value
        // goes to -10 as sent, while the fill stops at 0.
        bar.UpdateCurrentProgress(-10);

        Assert.Equal(1, world.Log.Count(FinishDown));
        Assert.Equal(1, calls);
        Assert.Equal(-10f, bar.CurrentValue);
        Assert.Equal(0f, BarScene.Fill(bar));
    }

    [Fact]
    public void CountingUp_PastTheMaximum_FinishesWithProgressOne_AndShowsFull()
    {
        var (world, bar) = Make();
        bar.Initialize(0, 100, 0);

        bar.UpdateCurrentProgress(120);

        // The message says 1 although the progress measured below is 1.2: the text names the end
        // that was reached and not the overshoot.
        Assert.Equal(1, world.Log.Count(FinishUp));
        Assert.Equal(1f, BarScene.Fill(bar));
        Assert.Equal(1.2f, bar.CurrentProgress(), 5);
    }

    [Theory]
    [InlineData(VisualBehaviour.SameAsActual, 0f, 100f, 25f, 0.25f)]
    [InlineData(VisualBehaviour.InvertedRelativeToActual, 0f, 100f, 25f, 0.75f)]
    [InlineData(VisualBehaviour.InvertedRelativeToActual, 10f, 20f, 10f, 0f)]
    [InlineData(VisualBehaviour.SameAsActual, 10f, 20f, 15f, 0.5f)]
    public void Fill_FollowsTheValue_OrItsDistanceToTheMaximum(VisualBehaviour behaviour, float min, float max, float value, float fill)
    {
        var (_, bar) = Make(b => b.VisualBehaviour = behaviour);

        bar.Initialize(min, max, value);

        Assert.Equal(fill, bar.CurrentVisualProgress(), 5);
        Assert.Equal(fill, BarScene.Fill(bar), 5);
    }

    [Theory]
    [InlineData(FillDirection.Original, 0)]
    [InlineData(FillDirection.Reverted, 1)]
    public void FillDirection_SetsTheFillOrigin(FillDirection direction, int origin)
    {
        var (_, bar) = Make(b => b.FillDirection = direction);

        bar.Initialize(0, 10, 3);

        Assert.Equal(origin, bar.ProgressBarImage!.FillOrigin);
    }

    [Fact]
    public void ReversedBounds_ReportAnErrorOnEveryCheckUntilTheFinish_AndStillWork()
    {
        var (world, bar) = Make();
        bar.Initialize(100, 0, 100);
        // The start value 100 equals the minimum here and not the maximum of 0, so the bar counts
        // up.
        Assert.False(bar.Decrease);

        bar.UpdateCurrentProgress(50);
        // The formula holds with a negative range: (50 - 100) / (0 - 100) = 0.5, and at 0 it
        // reaches 1, which is why the bar finishes upwards.
        Assert.Equal(0.5f, bar.CurrentProgress());
        bar.UpdateCurrentProgress(0);
        bar.UpdateCurrentProgress(-5);

        // The updates to 50 and to 0 log one error each. The one to -5 comes after the finish,
        // when the bounds are no longer checked.
        Assert.Equal(2, world.Log.At(LogLevel.Error).Count());
        Assert.Contains("MinValue = 100 is greater than MaxValue = 0", world.Log.At(LogLevel.Error).First().Text, StringComparison.Ordinal);
        Assert.Equal(1, world.Log.Count(FinishUp));
    }

    [Fact]
    public void AListenerThatInitializesTheBar_FindsItFinishedAfterwards()
    {
        var (_, bar) = Make();
        // The listener runs inside the update that finishes the bar. Its Initialize puts the value
        // back to 0, but the bar must still count as finished once the update returns.
        bar.OnProgressFinished.Subscribe(() => bar.Initialize(0, 100, 0));
        bar.Initialize(0, 100, 0);

        bar.UpdateCurrentProgress(100);

        Assert.True(bar.Finished);
        Assert.Equal(0f, bar.CurrentValue);
    }

    [Fact]
    public void OnProgressFinished_CanBeReplacedAsAWhole()
    {
        var (_, bar) = Make();
        var replaced = new CallbackList();
        var calls = 0;
        replaced.Subscribe(() => calls++);
        // The bar has to look up its list when it finishes; one that held on to the list it was
        // created with would never reach this listener.
        bar.OnProgressFinished = replaced;
        bar.Initialize(0, 1, 0);

        bar.UpdateCurrentProgress(1);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void VisuallyOnly_FinishesInsideTheUpdate_ThenTheFillGlidesToTheValue()
    {
        var (world, bar) = Make(b =>
        {
            b.SmoothType = SmoothType.VisuallyOnly;
            b.SmoothDuration = 0.5f;
        });
        bar.Initialize(0, 100, 100);

        // Value and finish change inside this call. Only the image lags behind, so it is still
        // full right after it.
        bar.UpdateCurrentProgress(0);
        Assert.Equal(1, world.Log.Count(FinishDown));
        Assert.Equal(0f, bar.CurrentValue);
        Assert.Equal(1f, BarScene.Fill(bar));

        var fills = new List<float>();
        // The limit of 40 frames keeps a glide that never arrives from hanging the test; the check
        // after the loop then fails instead.
        for (var i = 0; i < 40 && BarScene.Fill(bar) > 0; i++)
        {
            world.Frames(1);
            fills.Add(BarScene.Fill(bar));
        }

        Assert.Equal(0f, BarScene.Fill(bar));
        Assert.True(fills.Count > 3);
        // The first step must be smaller than the second, so the fill starts slowly and gains
        // speed.
        Assert.True(1 - fills[0] < fills[0] - fills[1], "the glide accelerates");
        world.Frames(2);
        // No routine may be left waiting once the fill has arrived, or each update would leave one
        // behind.
        Assert.Equal(0, world.Runtime.Routines.WaitingCount);
        Assert.Equal(1, world.Log.Count(FinishDown));
    }

    [Fact]
    public void ActuallyAndVisually_MovesTheValueStepByStep_AndFinishesInTheStepThatReachesTheEnd()
    {
        var (world, bar) = Make(b =>
        {
            b.SmoothType = SmoothType.ActuallyAndVisually;
            b.SmoothDuration = 0.01f;
        });
        var finishedAt = new List<float>();
        bar.OnProgressFinished.Subscribe(() => finishedAt.Add(bar.CurrentValue));
        bar.Initialize(0, 100, 0);

        // With this smoothing the stored value glides too, so the call itself changes neither
        // value nor fill; the first step comes with the next frame.
        bar.UpdateCurrentProgress(100);
        Assert.Equal(0f, bar.CurrentValue);
        Assert.Equal(0f, BarScene.Fill(bar));

        var values = new List<float>();
        for (var i = 0; i < 20 && bar.CurrentValue < 100; i++)
        {
            world.Frames(1);
            values.Add(bar.CurrentValue);
            Assert.Equal(bar.CurrentValue / 100f, BarScene.Fill(bar), 5);
            Assert.Equal(bar.CurrentValue >= 100, bar.Finished);
        }

        // allowances of 2, 4, 6, ... units per step: 2, 6, 12, ... and 100 in the tenth step
        Assert.Equal([2f, 6f, 12f, 20f], values.Take(4).Select(v => MathF.Round(v, 3)));
        // After n steps the value is n × (n + 1): nine steps give 90. The tenth would allow 20
        // more, but only 10 are left, so it stops exactly at 100.
        Assert.Equal(10, values.Count);
        Assert.Equal([100f], finishedAt);
    }

    [Fact]
    public void ANewValueGlide_EndsTheOneBefore()
    {
        var (world, bar) = Make(b =>
        {
            b.SmoothType = SmoothType.ActuallyAndVisually;
            b.SmoothDuration = 0.01f;
        });
        bar.Initialize(0, 100, 0);

        bar.UpdateCurrentProgress(100);
        world.Frames(3);
        // Three steps have brought the value to 12, so the new target of 10 lies behind it. If the
        // first glide went on, it would keep pulling towards 100 and the value could not settle at
        // 10.
        bar.UpdateCurrentProgress(10);
        world.Frames(30);

        Assert.Equal(10f, bar.CurrentValue);
        Assert.Equal(0, world.Runtime.Routines.WaitingCount);
    }

    [Fact]
    public void SmoothingWithoutADuration_JumpsToTheValue()
    {
        // SmoothDuration is left at its default, and the value must then arrive in one frame
        // instead of gliding.
        var (world, bar) = Make(b => b.SmoothType = SmoothType.ActuallyAndVisually);
        bar.Initialize(0, 100, 0);

        bar.UpdateCurrentProgress(40);
        world.Frames(1);

        Assert.Equal(40f, bar.CurrentValue);
        Assert.Equal(0.4f, BarScene.Fill(bar), 5);
    }

    [Fact]
    public void VisuallyOnly_HitAfterHit_GlidesSideBySideToTheLastValue_AndOnceWarmAllocatesNothing()
    {
        var (world, bar) = Make(b =>
        {
            b.SmoothType = SmoothType.VisuallyOnly;
            b.SmoothDuration = 0.5f;
        });

        // A boss's hits: each update starts a glide while the one before is still on its way.
        long Hits(float from)
        {
            bar.Initialize(0, 100, from);
            // Measured after Initialize, whose log text allocates. The counter covers the current
            // thread alone, so work on other threads does not disturb it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var hit = 1; hit <= 8; hit++)
            {
                // Eight hits of 10 take 100 down to 20 and 90 down to 10. Neither run reaches 0,
                // so no finish message is logged during the measurement.
                bar.UpdateCurrentProgress(from - (10 * hit));
                world.Frames(3);
            }

            // Lets the overlapping glides run out, so that their whole course is measured and none
            // reaches into the next run.
            world.Frames(60);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first run is the warm-up and its byte count is ignored; the second must get by
        // without allocating.
        Hits(100);
        Assert.Equal(0.2f, BarScene.Fill(bar), 5);
        Assert.Equal(0, world.Runtime.Routines.WaitingCount);

        Assert.Equal(0, Hits(90));
        Assert.Equal(0.1f, BarScene.Fill(bar), 5);
        Assert.Equal(0, world.Runtime.Routines.WaitingCount);
    }

    [Fact]
    public void ADisplayGlideBeyondTheRange_EndsAtTheClampedFill()
    {
        var (world, bar) = Make(b =>
        {
            b.SmoothType = SmoothType.VisuallyOnly;
            b.SmoothDuration = 0.1f;
        });
        bar.Initialize(0, 100, 100);

        // The target lies at -0.5 of the range, which the image cannot show. A glide that waited
        // for the image to reach it would never end, so the fill of 0 has to count as arrival.
        bar.UpdateCurrentProgress(-50);
        world.Frames(30);

        Assert.Equal(0f, BarScene.Fill(bar));
        Assert.Equal(0, world.Runtime.Routines.WaitingCount);
    }

    [Fact]
    public void EqualBounds_ShowAnEmptyBar_AndNeverFinish()
    {
        var (world, bar) = Make();

        // The range is 0, so a plain division would be 0 / 0, which is NaN. The bar must show 0
        // instead, and equal bounds do not count as reversed, so no error is logged.
        bar.Initialize(0, 0, 0);
        bar.UpdateCurrentProgress(-1);

        Assert.False(bar.Finished);
        Assert.Equal(0f, BarScene.Fill(bar));
        Assert.Empty(world.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// The extra frame lets the scene start before a test calls the bar. The settings are applied
    /// while the bar is being built, ahead of any Initialize.
    /// </summary>
    private static (TestWorld World, GOLineProgressBar Bar) Make(Action<GOLineProgressBar>? configure = null)
    {
        GOLineProgressBar? bar = null;
        var world = new TestWorld((rt, roots) => bar = BarScene.Bar(rt, roots, configure: configure));
        world.Frames(1);
        return (world, bar!);
    }
}
