/*
 * Checks the boss's health bar, which waits half a second, takes the boss's current hit points as
 * its full range and then follows each hit. Make builds a boss and a bar bound to it, and the
 * tests let time pass, call TakeDamage and read the bar's value, its fill and the log.
 */
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.UI;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Enemies;

[Collection("Runtime")]
public sealed class BossHealthBarTests
{
    private const string Finish = "Finish was triggered on GameObject BossBar with CurrentProgress() == 0";

    [Fact]
    public void HalfASecondAfterTheStart_TheBarTakesTheBossHitPointsAsItsFullRange()
    {
        var (world, bar, _) = Make(20);

        // Make has already run one frame, so this stops near 0.47 seconds, just short of the half
        // second, and the next wait ends near 0.57, just beyond it.
        world.Seconds(0.45);
        Assert.Equal(0f, bar.MaxValue);
        world.Seconds(0.1);

        Assert.Equal((0f, 20f, 20f, true), (bar.MinValue, bar.MaxValue, bar.CurrentValue, bar.Decrease));
        Assert.Equal(1f, bar.ProgressBarImage!.FillAmount);
        Assert.Contains(world.Log.Entries, e => e.Text.StartsWith("Initialized on GameObject BossBar with Values", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryHit_MovesTheBar_AndTheLastOneFinishesIt_HitsAfterDeathStillMoveIt()
    {
        var (world, bar, boss) = Make(20);
        world.Seconds(0.6);

        for (var i = 0; i < 5; i++)
        {
            boss.TakeDamage();
        }

        Assert.Equal(15f, bar.CurrentValue);
        // 15 of 20 hit points are left, a fill of 0.75.
        Assert.Equal(0.75f, bar.ProgressBarImage!.FillAmount, 5);
        // 21 hits in all against 20 hit points: the value goes on to -1 while the fill stays at 0,
        // and the finish is logged at zero only, not again below it.
        for (var i = 0; i < 16; i++)
        {
            boss.TakeDamage();
        }

        Assert.Equal(-1f, bar.CurrentValue);
        Assert.Equal(0f, bar.ProgressBarImage.FillAmount);
        Assert.Equal(1, world.Log.Count(Finish));
    }

    [Fact]
    public void AHitInTheFirstHalfSecond_IsTakenIntoTheRange_AndOnlyTheNextHitMovesTheBar()
    {
        var (world, bar, boss) = Make(10);
        world.Seconds(0.2);
        boss.TakeDamage();
        world.Seconds(0.4);

        // The range comes from the 9 hit points left at the half second, not from the 10 the boss
        // began with, so the bar still shows full.
        Assert.Equal((9f, 9f), (bar.MaxValue, bar.CurrentValue));
        boss.TakeDamage();
        Assert.Equal(8f, bar.CurrentValue);
    }

    [Fact]
    public void ABossWithoutHitPoints_GivesAnEmptyBarThatNeverFinishes()
    {
        var (world, bar, boss) = Make(0);
        world.Seconds(0.6);
        boss.TakeDamage();

        // With a range of zero the fill must still come out as 0, and the hit must neither finish
        // the bar nor log an error.
        Assert.Equal(0f, bar.ProgressBarImage!.FillAmount);
        Assert.False(bar.Finished);
        Assert.Equal(0, world.Runtime.Log.ErrorCount);
    }

    private static (TestWorld World, BossHealthBar Bar, Health Boss) Make(int hitPoints)
    {
        Health? boss = null;
        BossHealthBar? bar = null;
        var world = new TestWorld((rt, roots) =>
        {
            boss = new Health();
            // The field is private, so it is set by reflection, and before the boss joins the
            // scene, so that its health starts from this value.
            typeof(Health).GetField("maxHealth", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(boss, hitPoints);
            roots.Add(TestWorld.Object(rt, "Boss", boss));
            var o = TestWorld.Object(rt, "BossBar");
            var image = o.AddComponent<Image>();
            bar = new BossHealthBar { ProgressBarImage = image, BossHealth = boss };
            o.AddComponent(bar);
            roots.Add(o);
        });
        // One frame lets both components start before a test looks at them or deals damage.
        world.Frames(1, 1 / 60f);
        return (world, bar!, boss!);
    }
}
