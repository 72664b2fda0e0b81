namespace KnifeOrbit.Platform.Tests.Core;

public sealed class FixedStepClockTests
{
    public static TheoryData<double, int, double[], int[], double> Advances() => new()
    {
        // Three frames of 1/60 s make a 0.05 s step despite rounding.
        { 0.05, 8, [1.0 / 60, 1.0 / 60, 1.0 / 60], [0, 0, 1], 0 },
        // The physics step at 60 frames a second: five steps in six frames.
        { 0.02, 8, [1.0 / 60, 1.0 / 60, 1.0 / 60, 1.0 / 60, 1.0 / 60, 1.0 / 60], [0, 1, 1, 1, 1, 1], 0.0 },
        // A frame of 0.17 s at the cap keeps its remainder of less than a step.
        { 0.02, 8, [0.17], [8], 0.01 },
        // A stall: eight steps, the rest of the backlog dropped, and the next short frame starts afresh.
        { 0.02, 8, [1.0, 0.01], [8, 0], 0.01 },
        // Game frames behind a picture that took a fifth of a second: five at most, then it falls behind.
        { 1.0 / 60, 5, [0.2, 1.0 / 60], [5, 1], 0 },
    };

    [Theory]
    [MemberData(nameof(Advances))]
    public void Advance_GivesTheWholeStepsDue_UpToTheCap_AndDropsALongerBacklog(
        double step, int cap, double[] elapsed, int[] expected, double left)
    {
        var clock = new FixedStepClock(step, cap);
        var steps = elapsed.Select(clock.Advance).ToArray();

        Assert.Equal(expected, steps);
        Assert.Equal(left, clock.Accumulated, 6);
    }

    [Fact]
    public void DroppedTime_IsWhatTheCapLeftOut_AndUntilNextStepWhatIsStillToCome()
    {
        var clock = new FixedStepClock(0.1, 2);
        Assert.Equal(2, clock.Advance(0.55));
        Assert.Equal(0.35, clock.DroppedTime, 9);
        Assert.Equal(0.1, clock.UntilNextStep, 9);

        clock.Advance(0.04);
        Assert.Equal(0.06, clock.UntilNextStep, 9);
        clock.Reset();
        Assert.Equal(0.1, clock.UntilNextStep, 9);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-0.02)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void AStepThatIsNotAPositiveLength_IsRefused(double step) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FixedStepClock(step, 8));

    [Fact]
    public void NegativeElapsedTime_AndACapBelowOne_AreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new FixedStepClock(0.02, 8).Advance(-0.001));
        Assert.Throws<ArgumentOutOfRangeException>(() => new FixedStepClock(0.02, 8).Advance(double.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => new FixedStepClock(0.02, 0));
    }

    [Fact]
    public void GameTime_CountsThePhysicsStepsOfEachFrame_WithTheStepLengthItHasNow()
    {
        var time = new GameTime();
        time.Advance(0.05f);
        Assert.Equal(2, time.PhysicsStepsDue);

        // The remainder of 0.01 s carries into the next frame, now cut into steps of 0.005 s.
        time.FixedDelta = 0.005f;
        time.Advance(0.01f);
        Assert.Equal(4, time.PhysicsStepsDue);

        time.Advance(2f);
        Assert.Equal(GameTime.MaxPhysicsStepsPerFrame, time.PhysicsStepsDue);
        Assert.Equal(2.06, time.NowPrecise, 5);
        Assert.Equal(3, time.FrameCount);
    }

    [Theory]
    [InlineData(0, 1.0 / GameTime.DefaultFrameRate)]
    [InlineData(30, 1.0 / 30)]
    [InlineData(144, 1.0 / 144)]
    public void TargetFrameTime_IsOneOverTheTargetRate_OrOverTheDefaultWhenNoneIsAsked(int rate, double expected) =>
        Assert.Equal(expected, new GameTime { TargetFrameRate = rate }.TargetFrameTime, 12);
}
