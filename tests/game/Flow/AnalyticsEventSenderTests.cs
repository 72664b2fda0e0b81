/*
 * Checks which analytics events a level flow sends, in what order, and which counters and flags it
 * leaves in the persistent store. Each test launches a flow of six scenes, plays it through start,
 * win, lose, restart and next, and compares the recorded events, at times with the log lines and
 * the whole store. The store outlives a launch, so earlier results decide whether a later win
 * still counts as a first attempt.
 */
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Tests.Flow;

[Collection("Runtime")]
public sealed class AnalyticsEventSenderTests
{
    /// <summary>
    /// Picks the sender's own lines out of the shared log by their colour tag, so a change to that
    /// markup would leave this list empty.
    /// </summary>
    private static List<string> SendLines(FlowWorld world) =>
        world.Log.Entries.Select(e => e.Text).Where(t => t.StartsWith("<color=blue>", StringComparison.Ordinal)).ToList();

    [Fact]
    public void AFirstWin_SendsStartFirstAttemptAndPass_ThenNextCountsGlobally()
    {
        // Starting from 4 shows that the click counter carries on from the stored value, as the
        // next click makes it 5.
        var store = new MemoryPersistentStore([new("NextClickedCount", 4)]);
        var world = new FlowWorld(6, ScenesLoadType.Linear, store: store).Launch();

        world.Start();
        world.Win();
        world.Next();

        // Scene events carry the scene's name and so count per scene, while NextClicked has no
        // prefix and counts across scenes. The first-attempt event has no counter, neither in its
        // log line nor in the store.
        Assert.Equal(
            ["level01SceneStarted", "level01ScenePassedByFirstAttempt", "level01ScenePassed", "NextClicked"],
            world.Analytics.Events);
        Assert.Equal(
            [
                "<color=blue>Send event level01SceneStarted with count == 1</color>",
                "<color=blue>Send event level01ScenePassedByFirstAttempt</color>",
                "<color=blue>Send event level01ScenePassed with count == 1</color>",
                "<color=blue>Send event NextClicked with count == 5</color>",
            ],
            SendLines(world));
        // The whole store is compared, so any new key the flow saves has to be added here.
        Assert.Equal(
            new Dictionary<string, int>
            {
                ["level01SceneStartedCount"] = 1,
                ["level01SceneStartedPassedAtLeastOnce"] = 1,
                ["level01ScenePassedCount"] = 1,
                ["level01ScenePassedPassedAtLeastOnce"] = 1,
                ["NextClickedCount"] = 5,
                ["CurrentScene"] = 2,
            },
            store.Snapshot());

        // The next scene's sender took its own name when it was activated.
        world.Start();
        Assert.Equal("level02SceneStarted", world.Analytics.Events[^1]);
        Assert.Equal(1, store.GetInt("level02SceneStartedCount"));
    }

    [Fact]
    public void ALossThenRestartThenWin_NeverCountsAsAFirstAttempt()
    {
        var world = new FlowWorld(6, ScenesLoadType.Linear).Launch();

        world.Start();
        world.Lose();
        // This win follows a loss in the same scene load and must send nothing; the restart is
        // still reported as coming after the failure.
        world.Win();
        world.Restart();
        world.Start();
        world.Win();

        Assert.Equal(
            ["level01SceneStarted", "level01SceneFailed", "RestartClickedAfterFailed", "level01SceneStarted", "level01ScenePassed"],
            world.Analytics.Events);
        Assert.Equal(
            [
                "<color=blue>Send event level01SceneStarted with count == 1</color>",
                "<color=blue>Send event level01SceneFailed with count == 1</color>",
                "<color=blue>Send event RestartClickedAfterFailed with count == 1</color>",
                "<color=blue>Send event level01SceneStarted with count == 2</color>",
                "<color=blue>Send event level01ScenePassed with count == 1</color>",
            ],
            SendLines(world));
        // The stored failure is what rules out the first-attempt event. The start flag doesn't, as
        // a first win after a start still sends it.
        Assert.Equal(
            new Dictionary<string, int>
            {
                ["level01SceneStartedCount"] = 2,
                ["level01SceneStartedPassedAtLeastOnce"] = 1,
                ["level01SceneFailedCount"] = 1,
                ["level01SceneFailedPassedAtLeastOnce"] = 1,
                ["level01ScenePassedCount"] = 1,
                ["level01ScenePassedPassedAtLeastOnce"] = 1,
                ["RestartClickedAfterFailedCount"] = 1,
            },
            world.Store.Snapshot());
    }

    [Fact]
    public void ARestartAfterAWin_CountsAsAfterPassed_AndTheNextWinIsNoFirstAttempt()
    {
        var world = new FlowWorld(6, ScenesLoadType.Linear).Launch();

        // Wins without a prior loss, so the second win shows that an earlier pass also rules out a
        // first attempt.
        world.Win();
        world.Restart();
        world.Restart();
        world.Win();

        // A win counts without a start event; a restart with neither result in this scene load sends nothing.
        Assert.Equal(
            ["level01ScenePassedByFirstAttempt", "level01ScenePassed", "RestartClickedAfterPassed", "level01ScenePassed"],
            world.Analytics.Events);
        Assert.Equal(1, world.Store.GetInt("RestartClickedAfterPassedCount"));
        // Tests for the key itself, because the restart after a win must not even create the other
        // counter.
        Assert.False(world.Store.HasKey("RestartClickedAfterFailedCount"));
        Assert.Equal(2, world.Store.GetInt("level01ScenePassedCount"));
    }

    [Fact]
    public void ScenesKeepSeparateCounters_AndAnotherLaunchKeepsTheFlags()
    {
        var store = new MemoryPersistentStore();
        var world = new FlowWorld(6, ScenesLoadType.Linear, store: store).Launch();
        // A loss in the first scene spoils the first attempt there only; the second scene's win
        // below still sends its own.
        world.Lose();
        world.Restart();
        world.Win();
        world.Next();
        world.Win();

        Assert.Equal(["level01SceneFailed", "RestartClickedAfterFailed", "level01ScenePassed", "NextClicked", "level02ScenePassedByFirstAttempt", "level02ScenePassed"], world.Analytics.Events);

        // Without the saved position the new launch begins at the first scene again, while the
        // flags and counters stay. The win there is therefore a plain pass and raises that scene's
        // count to 2.
        store.DeleteKey("CurrentScene");
        var again = new FlowWorld(6, store: store).Launch();
        again.Win();
        Assert.Equal(["level01ScenePassed"], again.Analytics.Events);
        Assert.Equal(2, store.GetInt("level01ScenePassedCount"));
        Assert.Equal(1, store.GetInt("level02ScenePassedCount"));
    }
}
