/*
 * Checks the rules by which wins are kept in a persistent store: best time, crown, clock, furthest
 * level and the text form of a time. Each test that needs a store makes its own, so no case sees
 * another's records. RecordWin writes, and the query methods read the same store back.
 */
using KnifeOrbit.Game.Records;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Tests.Records;

public sealed class SkillRecordsTests
{
    /// <summary>
    /// Level numbers are scene indexes and 0 cannot be chosen, so 15 is the last level.
    /// </summary>
    private const int Scenes = 16;

    [Fact]
    public void Best_time_and_marks_only_rise_whatever_order_the_wins_come_in()
    {
        var store = new MemoryPersistentStore();
        // The second win earns both marks, with no heart lost and 20,000 ms under the par of
        // 21,000. The third is slower than par and loses a heart, yet must take neither away. The
        // last beats the best by a single millisecond.
        var wins = new (int Ms, bool HeartLost, bool NewBest, int Best)[]
        {
            (30_000, true, true, 30_000),
            (20_000, false, true, 20_000),
            (25_000, true, false, 20_000),
            (19_999, true, true, 19_999),
        };
        foreach (var (ms, lost, newBest, best) in wins)
        {
            var record = SkillRecords.RecordWin(store, "level04", 4, Scenes, ms, lost, parMs: 21_000);
            Assert.Equal((newBest, best), (record.NewBest, record.BestMs));
        }

        Assert.True(SkillRecords.HasCrown(store, "level04"));
        Assert.True(SkillRecords.HasClock(store, "level04"));
        Assert.Equal(19_999, SkillRecords.BestTimeMs(store, "level04"));
    }

    [Fact]
    public void A_level_without_a_par_has_no_clock_to_earn()
    {
        var store = new MemoryPersistentStore();
        // One millisecond would be within any positive par, so only the par of 0 can withhold the
        // clock.
        Assert.False(SkillRecords.RecordWin(store, "level01", 1, Scenes, 1, false, parMs: 0).Clock);
        Assert.False(store.HasKey(SkillRecords.ClockKey("level01")));
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 4)]
    [InlineData(new[] { 1, 2, 3, 1, 2 }, 4)] // replays of earlier levels keep the furthest
    [InlineData(new[] { 14, 15 }, 15)] // the last level reaches no further than itself
    public void The_furthest_level_is_the_one_after_the_furthest_win_and_never_falls(int[] won, int furthest)
    {
        var store = new MemoryPersistentStore();
        foreach (var level in won)
        {
            SkillRecords.RecordWin(store, $"level{level:00}", level, Scenes, 10_000, false, 0);
        }

        Assert.Equal(furthest, SkillRecords.Furthest(store));
        Assert.True(SkillRecords.IsChoosable(store, furthest));
        // With furthest 4 both sides are true, since level 5 exists and is closed. With 15 both
        // are false, since there is no level 16.
        Assert.Equal(furthest < Scenes - 1, furthest + 1 < Scenes && !SkillRecords.IsChoosable(store, furthest + 1));
    }

    [Theory]
    [InlineData(null, null, 0, 1)] // a fresh store: the first level
    [InlineData(null, 7, 0, 7)] // a store from before the records: the level it resumes at was reached
    [InlineData(4, 2, 0, 4)] // a level chosen on the map resumes below the furthest
    [InlineData(3, 9, 1, 3)] // after the wrap the resumed level is random: it says nothing
    public void The_furthest_level_of_a_store(int? furthestKey, int? currentScene, int wrapped, int furthest)
    {
        var store = new MemoryPersistentStore();
        // A null leaves the key out of the store, which is a different case from a stored 0.
        if (furthestKey is { } f)
        {
            store.SetInt(SkillRecords.FurthestKey, f);
        }

        if (currentScene is { } c)
        {
            store.SetInt("CurrentScene", c);
        }

        store.SetInt("IsLevelCirclePassed", wrapped);
        Assert.Equal(furthest, SkillRecords.Furthest(store));
        // Once wrapped, level 15 can be chosen even where the furthest is 3.
        Assert.Equal(wrapped == 1, SkillRecords.IsChoosable(store, 15));
        Assert.False(SkillRecords.IsChoosable(store, 0));
    }

    /// <summary>
    /// Minutes are not carried into hours, so an hour reads as 60 minutes.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.0")]
    [InlineData(9_449, "0:09.4")]
    [InlineData(61_000, "1:01.0")]
    [InlineData(3_600_000, "60:00.0")]
    public void Times_read_as_minutes_seconds_and_tenths(int ms, string text) =>
        Assert.Equal(text, SkillRecords.FormatTime(ms));
}
