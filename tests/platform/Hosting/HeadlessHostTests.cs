using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Hosting;

/// <summary>A headless run takes its frame length where the window does: the runtime's target rate.</summary>
[Collection("Runtime")]
public sealed class HeadlessHostTests
{
    /// <summary>Asks for 30 frames a second when it is created, and for another rate once game time passes a mark.</summary>
    private sealed class RateAsker : Component
    {
        public double SwitchAt { get; init; } = double.MaxValue;

        public int Then { get; init; }

        protected internal override void Created() => Time.TargetFrameRate = 30;

        protected internal override void EveryFrame()
        {
            if (Time.NowPrecise >= SwitchAt - 1e-9)
            {
                Time.TargetFrameRate = Then;
            }
        }
    }

    [Theory]
    // The rate a component asks for is the run's; a change mid-run applies from the next frame.
    [InlineData(null, double.MaxValue, 0, 30, 1.0)]
    [InlineData(null, 0.5, 60, 45, 1.0)]
    // --fps names the rate whatever is asked for.
    [InlineData(50, 0.5, 60, 50, 1.0)]
    public void Frames_last_one_frame_at_the_rate_asked_for_unless_one_is_given(int? fps, double switchAt, int then, int frames, double seconds)
    {
        var world = new TestWorld((rt, roots) => roots.Add(TestWorld.Object(rt, "asker", new RateAsker { SwitchAt = switchAt, Then = then })));
        var deltas = new HashSet<float>();
        var host = new HeadlessHost(seconds, fps);
        host.FrameEnded += r => deltas.Add(r.Time.Delta);

        Assert.Equal(0, host.Run(world.Runtime));

        Assert.Equal(frames, world.Runtime.Time.FrameCount);
        Assert.Equal(seconds, world.Runtime.Time.NowPrecise, 4);
        HashSet<float> expected = fps is { } f ? [1f / f] : then == 0 ? [1f / 30] : [1f / 30, 1f / then];
        Assert.Equal(expected, deltas);
    }
}
