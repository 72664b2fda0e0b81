using KnifeOrbit.App.Tests.Autopilot;
using KnifeOrbit.Game.Bosses;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Tests.Bosses;

/// <summary>
/// The boss's disc promises when the next strike can come. Its pause is the boss's own attack period, so
/// whatever period the boss is given, the disc turns ready in the frame the boss can strike again and not
/// before; a wind-up longer than that period is refused when the scene loads.
/// </summary>
[Collection("Runtime")]
public sealed class BossWindUpTests
{
    [Theory]
    [InlineData(1.2f)]
    [InlineData(3.0f)]
    public void The_disc_turns_ready_in_the_frame_the_boss_strikes_again(float period)
    {
        var (runtime, log) = AutopilotLevelTests.Start("level05");
        try
        {
            Reload(runtime, new SettingAdjustment(typeof(StrikingEnemy), "attackPeriod", null,
                (c, value) => c.Object.Name == "Boss" ? period : value));
            var windUp = runtime.FindFirst<BossWindUp>()!;
            var health = runtime.FindWithTag("Player")!.GetComponent<Health>()!;
            Assert.Equal(period, windUp.Pause);

            // No input: the boss walks up to the player standing at the start and strikes until the level is lost.
            // This handler comes before the disc's own (the disc subscribes in the first frame), so it sees whether
            // the disc showed ready at the moment of each strike.
            var strikes = new List<(long Frame, bool Ready)>();
            var ready = new List<bool>();
            health.OnDamaged.Subscribe(() => strikes.Add((runtime.Time.FrameCount, windUp.IsReady)));
            var first = runtime.Time.FrameCount + 1;
            while (runtime.Time.NowPrecise < 60 && !log.Entries.Any(e => e.Text == "OnLoseLevel"))
            {
                runtime.Frame(1 / 60f);
                ready.Add(windUp.IsReady);
            }

            Assert.True(strikes.Count >= 3, $"{strikes.Count} strikes");
            Assert.All(strikes, s => Assert.True(s.Ready, $"the disc was not ready at the strike in frame {s.Frame}"));
            for (var i = 1; i < strikes.Count; i++)
            {
                // Dull from one strike to the next, at most a frame's rounding early.
                var between = ready.Skip((int)(strikes[i - 1].Frame - first)).Take((int)(strikes[i].Frame - strikes[i - 1].Frame)).ToList();
                Assert.True(between.Count(r => r) <= 1, $"strike {i}: the disc was ready {between.Count(r => r)} frames early");
            }
        }
        finally
        {
            AutopilotLevelTests.Close(runtime);
        }
    }

    [Fact]
    public void A_wind_up_longer_than_the_boss_s_period_is_refused()
    {
        var (runtime, _) = AutopilotLevelTests.Start("level05");
        try
        {
            var refused = Assert.Throws<ContentException>(() => Reload(runtime,
                new SettingAdjustment(typeof(StrikingEnemy), "attackPeriod", null, (c, value) => c.Object.Name == "Boss" ? 2f : value),
                new SettingAdjustment(typeof(BossWindUp), "windUp", null, (_, _) => 2.5f)));

            Assert.Equal("scenes/level05.json: $: BossWindUp on 'BossReach': windUp 2.5 is longer than the attackPeriod 2 of the boss 'Boss'", refused.Message);
        }
        finally
        {
            AutopilotLevelTests.Close(runtime);
        }
    }

    private static void Reload(Runtime runtime, params SettingAdjustment[] rules)
    {
        var adjustments = runtime.Services.Find<SettingAdjustments>();
        if (adjustments is null)
        {
            adjustments = new SettingAdjustments();
            runtime.Services.Set(adjustments);
        }

        foreach (var rule in rules)
        {
            adjustments.Add(rule);
        }

        runtime.LoadSceneNow(runtime.Scenes.ActiveIndex);
    }
}
