/*
 * Plays levels to a win and checks when the closing screen shows and what hides it. The
 * constructor sets up a preloader and two identical level scenes over one memory store, so what
 * one win writes is still there after the next scene load. Win plays a level through and returns
 * that scene's ending, while Press and Frames supply input and time.
 */
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Records;
using KnifeOrbit.Platform.Services;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Records;

/// <summary>The closing screen stands over the last level's first win only, and a press after a moment hides it.</summary>
[Collection("Runtime")]
public sealed class GameEndingTests
{
    private readonly MemoryPersistentStore store = new();
    private readonly Runtime runtime;
    private readonly PointerDevice pointer = new();

    public GameEndingTests()
    {
        // The preloader takes index 0, which leaves level02 as the last scene.
        var source = new CodeSceneSource().Add("preloader", (_, _) => { });
        foreach (var name in new[] { "level01", "level02" })
        {
            source.Add(name, (rt, roots) =>
            {
                roots.Add(TestWorld.Object(rt, "Observer", new Observer()));
                roots.Add(TestWorld.Object(rt, "Hud", new LevelMarks()));
                roots.Add(TestWorld.Object(rt, "Ending", new GameEnding()));
            });
        }

        runtime = new Runtime(source, 1);
        runtime.Services.Set<IPersistentStore>(store);
        runtime.Input.Device = pointer;
    }

    [Fact]
    public void The_last_levels_first_win_shows_it_with_the_runs_marks_and_a_later_press_hides_it()
    {
        store.SetInt(SkillRecords.CrownKey("level01"), 1);
        Assert.False(Win("level01").IsShowing);
        Assert.False(store.HasKey(GameEnding.ShownKey));

        var ending = Win("level02");
        Assert.True(ending.IsShowing);
        Assert.Equal(1, store.GetInt(GameEnding.ShownKey));

        // A press at once is taken for one meant for the level; one after the moment hides it.
        Press();
        Assert.True(ending.IsShowing);
        // 120 frames of 1/60 s let two seconds pass.
        Frames(120);
        Press();
        Assert.False(ending.IsShowing);

        // The scene and its ending are new here, so only the key kept in the store can hold the
        // screen back.
        Assert.False(Win("level02").IsShowing);
    }

    private GameEnding Win(string scene)
    {
        runtime.LoadSceneNow(runtime.Scenes.IndexOf(scene));
        // Lets the new scene's components take their first-frame steps before play starts.
        Frames(2);
        Observer.Instance.StartGame();
        Frames(30);
        Observer.Instance.CallOnWinLevel();
        Frames(2);
        return runtime.FindByPath("Ending")!.GetComponent<GameEnding>()!;
    }

    private void Press()
    {
        pointer.Down = true;
        Frames(1);
        // Releasing for a frame makes the next call a new press instead of a held one.
        pointer.Down = false;
        Frames(1);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            runtime.Frame(1 / 60f);
        }
    }

    private sealed class PointerDevice : IInputDevice
    {
        public bool Down { get; set; }

        public void Sample(RawInput raw, double gameTime) => raw.PointerDown = Down;
    }
}
