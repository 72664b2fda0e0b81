using KnifeOrbit.App.Tests.Autopilot;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Testing;

namespace KnifeOrbit.App.Tests.Hosting;

/// <summary>A level played through the window's loop on displays of different speeds, with a simulated clock.</summary>
[Collection("Runtime")]
public sealed class FrameRateTests
{
    private const double PlayedSeconds = 3;

    private static (PathRecorder Recorder, int Pictures) Play(double picturesPerSecond)
    {
        var (runtime, _) = AutopilotLevelTests.Start("level04", "--autopilot");
        try
        {
            // Within the first shooter's reach, with knives to pick up at once, so that in the seconds played
            // the ring turns and bullets fly.
            var start = new System.Numerics.Vector3(0, 0, 12);
            runtime.FindWithTag("Player")!.Transform.Position = start;
            var knives = new List<Knife>();
            runtime.FindAll(knives);
            foreach (var knife in knives.Take(3))
            {
                knife.Transform.Position = start + new System.Numerics.Vector3(0, 0.5f, 0);
            }
            var recorder = runtime.CreateObject("recorder").AddComponent<PathRecorder>();
            var display = new SimulatedDisplay(picturesPerSecond);
            runtime.Renderer = display;
            var loop = new FixedRateLoop(runtime, display);
            while (runtime.Time.NowPrecise < PlayedSeconds - 1e-9)
            {
                loop.Turn();
            }

            return (recorder, display.Pictures);
        }
        finally
        {
            AutopilotLevelTests.Close(runtime);
        }
    }

    [Fact]
    public void TheRingsTurn_ABulletsPath_AndGameTime_AreTheSameAtAnyDrawnRate()
    {
        var frame = 1 / 60.0;
        var reference = Play(60).Recorder;
        Assert.NotEmpty(reference.BulletPath);
        var turnPerFrame = Angle(reference.RingTurns[^2], reference.RingTurns[^1]);
        Assert.True(turnPerFrame > 0.1f, $"the ring turns {turnPerFrame}° per frame; {reference.BulletPath.Count} bullet frames");

        var end = AtPlayedSeconds(reference);
        foreach (var rate in new[] { 15.0, 30.0, 144.0 })
        {
            var (run, pictures) = Play(rate);
            var at = AtPlayedSeconds(run);
            Assert.InRange(run.Times[at] - reference.Times[end], -frame, frame);
            Assert.InRange(Angle(run.RingTurns[at], reference.RingTurns[end]), 0f, turnPerFrame);
            // A slow display's last picture may come a few game frames after the reference's.
            Assert.InRange(run.BulletPath.Count - reference.BulletPath.Count, 0, FixedRateLoop.MaxGameFramesPerDraw);
            for (var i = 0; i < reference.BulletPath.Count; i++)
            {
                Assert.True(
                    System.Numerics.Vector3.Distance(run.BulletPath[i], reference.BulletPath[i]) < 1e-3f,
                    $"at {rate} pictures a second the bullet is at {run.BulletPath[i]} in frame {i}, against {reference.BulletPath[i]}");
            }

            // Slow displays show several game frames per picture; a fast one waits for the next game frame.
            Assert.InRange(pictures, (Math.Min(rate, 60) * PlayedSeconds) - 2, (Math.Min(rate, 60) * PlayedSeconds) + 2);
        }
    }

    private static int AtPlayedSeconds(PathRecorder run) => run.Times.FindIndex(t => t >= PlayedSeconds - 1e-6);

    private static float Angle(System.Numerics.Quaternion a, System.Numerics.Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(a, b)), 0f, 1f)) * MathUtil.Rad2Deg;
}
