/*
 * Plays a scene in frames of 20 ms, ends it through the Observer and compares the marks
 * component's last record with what reached the store. The constructor builds an Observer, a
 * player with three hearts and marks with a par of one second, then runs a few frames before play
 * starts.
 */
using System.Reflection;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Game.Records;
using KnifeOrbit.Platform.Services;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Records;

/// <summary>A level's play is timed from its start to its end; a win writes the marks it earned.</summary>
[Collection("Runtime")]
public sealed class LevelMarksTests
{
    /// <summary>
    /// At this length 50 frames make exactly the par of 1 s, and a play of n frames lasts n * 20
    /// ms.
    /// </summary>
    private const float Frame = 0.02f;

    private readonly MemoryPersistentStore store = new();
    private readonly TestWorld world;
    private Health health = null!;
    private LevelMarks marks = null!;

    public LevelMarksTests()
    {
        world = new TestWorld((rt, roots) =>
        {
            roots.Add(TestWorld.Object(rt, "Observer", new Observer()));
            health = new Health();
            // The field is private and found by name, so renaming it makes GetField return null
            // and the constructor throw.
            typeof(Health).GetField("maxHealth", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(health, 3);
            var player = TestWorld.Object(rt, "Player", health);
            player.Tag = GameConstants.TagPlayer;
            roots.Add(player);
            marks = new LevelMarks();
            typeof(LevelMarks).GetField("parTime", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(marks, 1f);
            roots.Add(TestWorld.Object(rt, "Hud", marks));
        });
        world.Runtime.Services.Set<IPersistentStore>(store);
        // These frames come before StartGame and must not show up in the recorded time.
        world.Frames(3, Frame);
    }

    [Theory]
    [InlineData(50, false, true, true)] // on par to the frame, no hit
    [InlineData(51, false, true, false)] // par missed by one frame
    [InlineData(50, true, false, true)] // a heart lost
    [InlineData(80, true, false, false)]
    public void A_win_earns_the_crown_without_a_lost_heart_and_the_clock_within_par(int frames, bool hit, bool crown, bool clock)
    {
        Observer.Instance.StartGame();
        world.Frames(frames / 2, Frame);
        if (hit)
        {
            health.TakeDamage();
        }

        // Takes the rest by subtraction so that an odd count loses no frame: 51 is played as 25
        // and 26.
        world.Frames(frames - (frames / 2), Frame);
        Observer.Instance.CallOnWinLevel();
        // Frames after the win must add nothing to the time.
        world.Frames(5, Frame);

        var record = Assert.IsType<WinRecord>(marks.Last);
        Assert.Equal((crown, clock, frames * 20), (record.Crown, record.Clock, record.TimeMs));
        Assert.Equal((crown, clock), (SkillRecords.HasCrown(store, "test"), SkillRecords.HasClock(store, "test")));
        Assert.Equal(frames * 20, SkillRecords.BestTimeMs(store, "test"));
        Assert.Equal(frames * 20, store.GetInt(SkillRecords.PlayTimeKey));
    }

    [Fact]
    public void A_hit_before_the_start_costs_no_crown_and_a_loss_records_only_its_time()
    {
        health.TakeDamage();
        Observer.Instance.StartGame();
        world.Frames(10, Frame);
        Observer.Instance.CallOnLoseLevel();
        world.Frames(10, Frame);

        Assert.Null(marks.Last);
        Assert.False(marks.HeartLost);
        // Only the ten frames between start and loss count: 10 * 20 ms = 200.
        Assert.Equal(200, store.GetInt(SkillRecords.PlayTimeKey));
        Assert.Null(SkillRecords.BestTimeMs(store, "test"));
        Assert.False(store.HasKey(SkillRecords.CrownKey("test")));
    }
}
