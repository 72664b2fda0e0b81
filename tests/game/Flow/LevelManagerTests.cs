/*
 * Exercises the order in which the level manager moves through a build: linear, random, or random
 * after one linear pass. A FlowWorld is launched over a memory store, moved on with Next or
 * Restart, and judged by the scenes it activated, the reports it sent and the keys it left in the
 * store. Launching a second world over the same store stands for closing and reopening the app.
 * Values meant to steer a launch must be in the store before Launch is called.
 */
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Tests.Flow;

[Collection("Runtime")]
public sealed class LevelManagerTests
{
    /// <summary>
    /// The store keys are written out as text, so a manager that saved under another name would
    /// fail these tests.
    /// </summary>
    private const string CurrentScene = "CurrentScene";
    private const string IsLevelCirclePassed = "IsLevelCirclePassed";

    /// <summary>Plays through the build by pressing next, returning the level played after each press.</summary>
    private static List<int> Play(FlowWorld world, int presses, List<bool>? flagAfterEach = null)
    {
        var visited = new List<int>();
        for (var i = 0; i < presses; i++)
        {
            world.Next();
            visited.Add(world.Active);
            // The flag is read after the move, so entry i belongs to the level in visited[i]; a
            // flag not yet written counts as false.
            flagAfterEach?.Add(world.Store.GetInt(IsLevelCirclePassed) == 1);
        }

        return visited;
    }

    [Fact]
    public void FirstLaunch_OpensLevelOne_ReportsItOnce_AndStoresNothing()
    {
        var world = new FlowWorld(6).Launch();

        // Scene 0 is the preloader, which hands over to level 1 when no level is stored.
        Assert.Equal([0, 1], world.ActivatedScenes);
        Assert.Equal(["LevelStarted 1"], world.Reports.Reports);
        Assert.Empty(world.Store.Snapshot());
        Assert.Equal(1, world.Manager.CurrentSceneIndex);
    }

    [Fact]
    public void ALaunchWithAnotherStoredLevel_LoadsIt_AndReportsItsStartTwice()
    {
        var store = new MemoryPersistentStore([new(CurrentScene, 4)]);
        var world = new FlowWorld(6, store: store).Launch();

        Assert.Equal([0, 1, 4], world.ActivatedScenes);
        // Both reports carry the stored index 4, although the scenes opened after the preloader
        // were 1 and then 4.
        Assert.Equal(["LevelStarted 4", "LevelStarted 4"], world.Reports.Reports);
        Assert.Equal(4, store.GetInt(CurrentScene));
    }

    [Fact]
    public void Linear_WrapsToTheFirstLevel_AndSetsTheFlagAtTheFirstWrap()
    {
        var world = new FlowWorld(6, ScenesLoadType.Linear).Launch();
        var flags = new List<bool>();

        var visited = Play(world, 7, flags);

        // From level 1 the fifth press leaves level 5, the last of six scenes, and lands on 1
        // rather than on the preloader at 0. The flag turns true on that same press and stays so.
        Assert.Equal([2, 3, 4, 5, 1, 2, 3], visited);
        Assert.Equal([false, false, false, false, true, true, true], flags);
        Assert.Equal(3, world.Store.GetInt(CurrentScene));
    }

    [Fact]
    public void Next_ReportsTheFinishedIndex_StoresAndLogsTheNextOne()
    {
        var store = new MemoryPersistentStore([new(CurrentScene, 3)]);
        var world = new FlowWorld(6, ScenesLoadType.Linear, store: store).Launch();
        world.Reports.Clear();

        // The hub is called directly, with no frame run after it, so the state between the request
        // and the load can be seen.
        world.Hub.OnLoadNextScene.Invoke();

        // The load waits for the end of the frame: the request changed the store, not the scene.
        Assert.Equal(3, world.Active);
        Assert.Equal(["LevelFinished 3.0"], world.Reports.Reports);
        Assert.Equal(4, store.GetInt(CurrentScene));
        Assert.True(world.Log.Contains("<color=red> Saved current scene prefs as currentSceneIndex==4 </color>"));

        world.Frames(2);
        Assert.Equal(4, world.Active);
        Assert.Equal(["LevelFinished 3.0", "LevelStarted 4"], world.Reports.Reports);
    }

    [Fact]
    public void RandomAfterLinear_IsLinearOnce_ThenRandomWithoutRepeatingTheLevelJustPlayed()
    {
        var world = new FlowWorld(6, ScenesLoadType.RandomAfterLinear).Launch();
        var flags = new List<bool>();

        // Four presses cover the linear part from 2 to 5, and the other 200 are random draws.
        var visited = Play(world, 204, flags);

        Assert.Equal([2, 3, 4, 5], visited.Take(4));
        Assert.Equal([false, false, false, false, true], flags.Take(5));
        AssertRandomWithoutRepeats(5, visited.Skip(4).ToList());

        // The move on from the last level is already random: it does not always land on the first level.
        var afterFive = visited.Zip(visited.Skip(1)).Where(p => p.First == 5).Select(p => p.Second).Distinct();
        Assert.Contains(afterFive, i => i != 1);
    }

    [Fact]
    public void Random_DrawsFromTheFirstMoveOn_AndTheFlagIsWrittenButIgnored()
    {
        var world = new FlowWorld(6, ScenesLoadType.Random).Launch();

        var visited = Play(world, 200);

        // The launch opened level 1, so the first draw must already differ from 1.
        AssertRandomWithoutRepeats(1, visited);
        Assert.NotEqual([2, 3, 4, 5], visited.Take(4));
        Assert.Equal(1, world.Store.GetInt(IsLevelCirclePassed));
    }

    [Fact]
    public void TheRandomOrder_IsTheSameForTheSameSeed()
    {
        var first = Play(new FlowWorld(6, ScenesLoadType.Random, seed: 42).Launch(), 30);
        var second = Play(new FlowWorld(6, ScenesLoadType.Random, seed: 42).Launch(), 30);
        var other = Play(new FlowWorld(6, ScenesLoadType.Random, seed: 43).Launch(), 30);

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void TheRandomOrder_OutlivesTheApp_OnceTheFlagIsSet()
    {
        // Starting on the last level makes the first move the wrap, which sets the flag at once.
        var store = new MemoryPersistentStore([new(CurrentScene, 5)]);
        var firstRun = new FlowWorld(6, store: store).Launch();
        firstRun.Next();
        Assert.Equal(1, store.GetInt(IsLevelCirclePassed));
        var resumed = store.GetInt(CurrentScene);

        // The second run shares nothing with the first but the store, so its random order can come
        // from the saved flag alone.
        var secondRun = new FlowWorld(6, store: store, seed: 3).Launch();
        Assert.Equal(resumed, secondRun.Active);
        AssertRandomWithoutRepeats(resumed, Play(secondRun, 100));
    }

    [Fact]
    public void Restart_ReloadsTheSameLevel_StoresNothing_AndReportsNoFinish()
    {
        var world = new FlowWorld(6, ScenesLoadType.Linear).Launch();
        world.Next();
        var stored = world.Store.Snapshot();

        world.Restart();
        world.Restart();

        Assert.Equal(2, world.Active);
        Assert.Equal([0, 1, 2, 2, 2], world.ActivatedScenes);
        Assert.Equal(stored, world.Store.Snapshot());
        // Level 2 starts three times, once from Next and twice from the restarts, while the single
        // finish belongs to the move from 1 to 2.
        Assert.Equal(["LevelStarted 1", "LevelFinished 1.0", "LevelStarted 2", "LevelStarted 2", "LevelStarted 2"], world.Reports.Reports);
    }

    [Fact]
    public void CleanPrefs_ThenANewLaunch_StartsOverWithTheLinearPart()
    {
        var store = new MemoryPersistentStore();
        var world = new FlowWorld(6, store: store).Launch();
        // Six presses go past the wrap on the fifth, so both keys exist before they are cleaned.
        Play(world, 6);
        // A counter kept in the same store that the manager's clean-up has to leave alone.
        store.SetInt("level01SceneStartedCount", 3);
        Assert.True(store.HasKey(CurrentScene));
        Assert.True(store.HasKey(IsLevelCirclePassed));

        world.Manager.CleanPrefs();

        Assert.False(store.HasKey(CurrentScene));
        Assert.False(store.HasKey(IsLevelCirclePassed));
        Assert.Equal(3, store.GetInt("level01SceneStartedCount"));
        var again = new FlowWorld(6, store: store, seed: 99).Launch();
        Assert.Equal([0, 1], again.ActivatedScenes);
        Assert.Equal(["LevelStarted 1"], again.Reports.Reports);
        // With the flag gone the linear pass runs again from level 1, whatever the seed.
        Assert.Equal([2, 3, 4, 5], Play(again, 4));
    }

    [Fact]
    public void StartingInAChosenLevel_WithTheLevelPinned_StaysThere_UntilNextMovesTheStoredProgressOn()
    {
        var stored = new MemoryPersistentStore([new(CurrentScene, 1)]);
        // The pinned key reads 3 while the store beneath still holds 1. Launching straight into
        // scene 3 skips the preloader, and a restart writes nothing, so the 1 survives until Next
        // stores 4.
        var world = new FlowWorld(6, ScenesLoadType.Linear, store: new PinnedKeyStore(stored, CurrentScene, 3)).Launch(3);
        world.Restart();

        Assert.Equal([3, 3], world.ActivatedScenes);
        Assert.Equal(["LevelStarted 3", "LevelStarted 3"], world.Reports.Reports);
        Assert.Equal(1, stored.GetInt(CurrentScene));

        world.Next();
        Assert.Equal(4, world.Active);
        Assert.Equal(4, stored.GetInt(CurrentScene));
    }

    [Fact]
    public void SetCurrentScene_StoresTheEditorIndex_ForTheNextLaunch()
    {
        var store = new MemoryPersistentStore();
        var world = new FlowWorld(6, store: store).Launch();
        world.Manager.currentSceneIndex = 3;
        world.Manager.SetCurrentScene();

        Assert.Equal(3, new FlowWorld(6, store: store).Launch().Active);
    }

    [Theory]
    [InlineData(2, 1)] // the preloader and one level
    [InlineData(4, 3)] // levels 1 to 3, but only one from the first level index on
    public void WithFewerThanTwoLevelsToDrawFrom_RandomKeepsToTheFirstLevel(int sceneCount, int first)
    {
        // Both cases leave a single level, 1 of 1 or 3 of 3. A draw that leaves out the level just
        // played would have nothing to pick from, so the manager stays where it is.
        var world = new FlowWorld(sceneCount, ScenesLoadType.Random, firstSceneLevelIndex: first);
        world.Store.SetInt(CurrentScene, first);
        world.Launch();
        Assert.Equal(first, world.Active);

        Assert.Equal([first, first, first], Play(world, 3));
    }

    /// <summary>
    /// Six scenes give the levels 1 to 5, so 0 is the preloader, 6 is one past the end and -3 is
    /// below the range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-3)]
    public void AStoredIndexThatIsNoLevelOfTheBuild_StartsAtTheFirstLevelWithAWarning(int stored)
    {
        var store = new MemoryPersistentStore([new(CurrentScene, stored)]);
        var world = new FlowWorld(6, store: store).Launch();
        // Extra frames give a late second load or a repeated warning time to show up.
        world.Frames(5);

        Assert.Equal([0, 1], world.ActivatedScenes);
        Assert.Equal(["LevelStarted 1"], world.Reports.Reports);
        Assert.Single(world.Log.At(LogLevel.Warning));
        Assert.Empty(world.Log.At(LogLevel.Error));
    }

    [Fact]
    public void ReactivatingTheManager_DoesNotMoveTwoLevelsOnPerRequest()
    {
        var world = new FlowWorld(6, ScenesLoadType.Linear).Launch();
        // Switching the object off and on would reveal a handler subscribed twice: one request
        // would then move from 1 to 3 instead of 2.
        world.Manager.Object.SetActive(false);
        world.Runtime.FindByPath("LevelFlow")!.SetActive(true);

        world.Next();

        Assert.Equal(2, world.Active);
    }

    /// <summary>
    /// Takes the level played just before the list, so the first draw is checked for a repeat too.
    /// The last assert wants all five levels to turn up, so the list must be long enough for that;
    /// the callers pass 100 draws or more.
    /// </summary>
    private static void AssertRandomWithoutRepeats(int before, List<int> visited)
    {
        var previous = before;
        foreach (var level in visited)
        {
            Assert.InRange(level, 1, 5);
            Assert.NotEqual(previous, level);
            previous = level;
        }

        Assert.Equal([1, 2, 3, 4, 5], visited.Distinct().Order());
    }
}
