/*
 * Moves through levels by invoking the game's own observer events and reads the HUD label after
 * each change. PressNext raises the event, then RunUntilNewScene steps frames until a scene is
 * activated, so Label is read from the new level. One test goes through the levels in map order,
 * the other in random order with a restart at the end.
 */
using KnifeOrbit.App.Tests.Autopilot;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Services;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.App.Tests.Flow;

/// <summary>The HUD's "Level N" is the played level's number on the map, however it was reached.</summary>
[Collection("Runtime")]
public sealed class LevelRunLabelTests
{
    [Fact]
    public void After_five_next_presses_from_the_first_level_the_label_reads_level_6()
    {
        var (runtime, log) = AutopilotLevelTests.Start("level01");
        try
        {
            runtime.Frame(1 / 60f);
            var labels = new List<string> { Label(runtime) };
            for (var i = 0; i < 5; i++)
            {
                PressNext(runtime);
                labels.Add(Label(runtime));
            }

            Assert.Equal(["Level 1", "Level 2", "Level 3", "Level 4", "Level 5", "Level 6"], labels);
            Assert.Equal("level06", runtime.Scenes.ActiveName);
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        }
        finally
        {
            AutopilotLevelTests.Close(runtime);
        }
    }

    [Fact]
    public void Once_the_order_is_random_the_label_names_each_level_by_its_map_number_and_a_restart_keeps_it()
    {
        var (runtime, _) = AutopilotLevelTests.Start("level03");
        try
        {
            runtime.Frame(1 / 60f);
            var store = runtime.Services.Get<IPersistentStore>();
            // The stored values are changed while level03 is running, before the first press, so
            // all three presses below happen with them set.
            store.SetInt("IsLevelCirclePassed", 1);
            store.SetInt("RunLevelNumber", 15);
            var scenes = new List<string>();
            var labels = new List<string>();
            for (var i = 0; i < 3; i++)
            {
                PressNext(runtime);
                (scenes, labels) = ([.. scenes, runtime.Scenes.ActiveName], [.. labels, Label(runtime)]);
            }

            Observer.Instance.OnRestartScene.Invoke();
            RunUntilNewScene(runtime);

            // The expected number comes from the scene's index and not from the stored 15: a scene
            // at index 5 must read "Level 5".
            Assert.Equal(scenes.Select(s => $"Level {runtime.Scenes.IndexOf(s)}"), labels);
            Assert.Equal(labels[^1], Label(runtime));
            // Map order would give exactly these three after level03, so this shows that the
            // presses did not simply follow it.
            Assert.NotEqual(["level04", "level05", "level06"], scenes);
        }
        finally
        {
            AutopilotLevelTests.Close(runtime);
        }
    }

    private static void PressNext(Runtime runtime)
    {
        Observer.Instance.OnLoadNextScene.Invoke();
        RunUntilNewScene(runtime);
    }

    private static void RunUntilNewScene(Runtime runtime)
    {
        var activated = false;
        void OnActivated(string name, int index) => activated = true;
        // Subscribed only after the event was invoked, so the activation has to come during the
        // frames below, at most 120 of them, or two seconds of game time.
        runtime.Scenes.SceneActivated += OnActivated;
        for (var frame = 0; frame < 120 && !activated; frame++)
        {
            runtime.Frame(1 / 60f);
        }

        // Each call adds its own handler, which would stay on the runtime's scenes if it were not
        // removed.
        runtime.Scenes.SceneActivated -= OnActivated;
        Assert.True(activated, "no scene became active");
        // The new scene gets one frame to run before its label is read.
        runtime.Frame(1 / 60f);
    }

    /// <summary>
    /// A missing object, component or text reads as "no label", so the comparison fails with that
    /// word instead of a null reference.
    /// </summary>
    private static string Label(Runtime runtime) =>
        runtime.FindByPath("LevelHud/LevelLabel")?.GetComponent<Text>()?.Value ?? "no label";
}
