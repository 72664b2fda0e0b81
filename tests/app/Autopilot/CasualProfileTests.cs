/*
 * Runs two autopilots on one game and compares them, with Both as the input device: one steers,
 * the other writes to a shadow input that the game does not read. The first test lets the full bot
 * drive and compares its recorded stick with a delayed copy's, frame by frame. The second lets the
 * casual bot drive and compares the targets the two choose, using OnScreen to tell what the camera
 * shows.
 */
using System.Numerics;
using KnifeOrbit.Game.Autopilot;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.App.Tests.Autopilot;

/// <summary>The casual profile's hand lags its eyes by the reaction delay, and its eyes see only the screen.</summary>
[Collection("Runtime")]
public sealed class CasualProfileTests
{
    [Theory]
    [InlineData(0.25)]
    [InlineData(0.5)]
    public void Its_stick_is_the_full_bot_s_decision_of_the_reaction_delay_before(double delay)
    {
        var (runtime, _) = AutopilotLevelTests.Start("level03");
        try
        {
            // Both watch the same game, which the full bot drives; the other one only lags, without noise or pauses.
            var full = new Game.Autopilot.Autopilot(runtime);
            var late = new Game.Autopilot.Autopilot(runtime, AutopilotProfile.Full with { Name = "late", ReactionDelay = delay }, seed: 1);
            var shadow = new RawInput();
            runtime.Input.Device = new Both(full, late, shadow);
            var pushed = new List<(double T, Vector2 Full, Vector2 Late)>();
            while (runtime.Time.NowPrecise < 8)
            {
                runtime.Frame(1 / 60f);
                pushed.Add((runtime.Time.NowPrecise, runtime.Input.Stick, shadow.Stick));
            }

            // At 60 frames a second a delay of 0.25 gives 15 frames and 0.5 gives 30, so with 0.25
            // the late stick at index 15 must equal the full one at index 0.
            var frames = (int)Math.Round(delay * 60);
            // Before the delay has passed there is no decision old enough to act on, so the stick
            // rests. The entry at index frames - 1 is left unchecked.
            Assert.All(pushed.Take(frames - 1), p => Assert.Equal(Vector2.Zero, p.Late));
            var turns = 0;
            for (var i = frames; i < pushed.Count; i++)
            {
                Assert.Equal(pushed[i - frames].Full, pushed[i].Late);
                // Counts changes of direction, since a stick that never moved would match itself
                // at any lag.
                turns += pushed[i].Full != pushed[i - 1].Full ? 1 : 0;
            }

            Assert.True(turns > 10, "the full bot should have changed its way often enough for the lag to show");
        }
        finally
        {
            AutopilotLevelTests.Close(runtime);
        }
    }

    [Fact]
    public void It_heads_for_a_knife_only_once_the_knife_is_on_screen()
    {
        var (runtime, _) = AutopilotLevelTests.Start("level01");
        try
        {
            // Only the knives far ahead are left, out of the view at the start.
            foreach (var name in new[] { "Knife1", "Knife2", "Knife3" })
            {
                runtime.FindByPath(name)!.SetActive(false);
            }

            var full = new Game.Autopilot.Autopilot(runtime);
            var casual = new Game.Autopilot.Autopilot(runtime, AutopilotProfile.Casual, seed: 3);
            var shadow = new RawInput();
            runtime.Input.Device = new Both(casual, full, shadow);
            var camera = Camera.MainOf(runtime)!;
            // The devices are sampled as a frame runs, so one frame must pass before the targets
            // are read.
            runtime.Frame(1 / 60f);

            Assert.IsType<Knife>(full.Target);
            Assert.False(OnScreen(runtime, camera, full.Target!.Transform.Position));
            Assert.IsType<Finish>(casual.Target);

            // If ten seconds pass without a knife, the type assertion below fails.
            while (casual.Target is not Knife && runtime.Time.NowPrecise < 10)
            {
                runtime.Frame(1 / 60f);
            }

            Assert.IsType<Knife>(casual.Target);
            Assert.True(OnScreen(runtime, camera, casual.Target!.Transform.Position));
        }
        finally
        {
            AutopilotLevelTests.Close(runtime);
        }
    }

    private static bool OnScreen(Runtime runtime, Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        var screen = runtime.Input.ScreenSize;
        // The depth test comes first because a point behind the camera can still project inside
        // the screen's bounds.
        return p.Z > 0.1f && p.X >= 0 && p.X <= screen.X && p.Y >= 0 && p.Y <= screen.Y;
    }

    /// <summary>Lets the first device drive the game and samples the second into its own input, each frame.</summary>
    private sealed class Both(IInputDevice driver, IInputDevice watcher, RawInput watched) : IInputDevice
    {
        public void Sample(RawInput raw, double gameTime)
        {
            // Both bots are sampled in the same call with the same time, so they judge the same
            // state of the game.
            watcher.Sample(watched, gameTime);
            driver.Sample(raw, gameTime);
        }
    }
}
