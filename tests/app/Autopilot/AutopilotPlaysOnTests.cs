/*
 * Plays whole levels headless and checks which scene is activated once a level has ended. Each
 * test subscribes to SceneActivated after Start has loaded its level, so the first name recorded
 * is the scene that the result panel led to. RunUntil then steps frames until that name arrives or
 * the time is up, and the assertions read the names and the log.
 */
using KnifeOrbit.Game.Framework;

namespace KnifeOrbit.App.Tests.Autopilot;

/// <summary>At the result panel the autopilot presses Next after a win and Restart after a loss.</summary>
[Collection("Runtime")]
public sealed class AutopilotPlaysOnTests
{
    [Fact]
    public void After_a_win_it_presses_next_and_plays_the_following_level()
    {
        var (runtime, log) = AutopilotLevelTests.Start("level01", "--autopilot");
        var activated = new List<string>();
        runtime.Scenes.SceneActivated += (name, _) => activated.Add(name);
        try
        {
            RunUntil(runtime, () => activated.Count == 1, 90);

            Assert.Equal(["level02"], activated);
            Assert.Contains(log.Entries, e => e.Text == "OnLoadNextLevel");
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        }
        finally
        {
            AutopilotLevelTests.Close(runtime);
        }
    }

    [Fact]
    public void After_a_loss_it_presses_restart_and_plays_the_level_again()
    {
        var (runtime, log) = AutopilotLevelTests.Start("level01");
        var autopilot = new Game.Autopilot.Autopilot(runtime);
        // Straight ahead onto the red floor until the level is lost; the autopilot has the result panel.
        runtime.Input.Device = new Handover(autopilot, runtime);
        var activated = new List<string>();
        runtime.Scenes.SceneActivated += (name, _) => activated.Add(name);
        try
        {
            RunUntil(runtime, () => activated.Count == 1, 60);

            // SequenceEqual inside Assert.True lets the failure message carry the whole timed log,
            // which shows how far the run got.
            Assert.True(activated.SequenceEqual(["level01"]), string.Join(" | ", log.Entries.Select(e => $"{e.Time:0.00} {e.Text}")));
            Assert.Contains(log.Entries, e => e.Text == "OnLoseLevel");
            Assert.Contains(log.Entries, e => e.Text == "OnRestart");
        }
        finally
        {
            AutopilotLevelTests.Close(runtime);
        }
    }

    /// <summary>
    /// Running out of time is not reported here: the method just returns, and the caller's
    /// assertion on the activated scenes fails.
    /// </summary>
    private static void RunUntil(Runtime runtime, Func<bool> done, double seconds)
    {
        while (!done() && runtime.Time.NowPrecise < seconds)
        {
            runtime.Frame(1 / 60f);
        }
    }

    private sealed class Handover(IInputDevice after, Runtime runtime) : IInputDevice
    {
        public void Sample(RawInput raw, double gameTime)
        {
            // With no Observer in the scene the pattern does not match either, so W stays held.
            if (runtime.FindFirst<Observer>() is { IsGameOver: true })
            {
                after.Sample(raw, gameTime);
                return;
            }

            raw.SetKey(Key.W, true);
        }
    }
}
