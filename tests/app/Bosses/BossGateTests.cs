using KnifeOrbit.App.Tests.Autopilot;
using KnifeOrbit.Game.Bosses;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Tests.Bosses;

/// <summary>
/// On a boss level the finish is barred until the boss dies. A walker that heads for the finish and fights
/// nothing (with the enemies made harmless, so that only the gate can stop it) does not win; once the boss is
/// killed the same walker does, and the gate opened in the frame of the boss's death.
/// </summary>
[Collection("Runtime")]
public sealed class BossGateTests
{
    private const double TimeLimit = 45;

    private static readonly string root = ContentFolder.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the tests");

    public static TheoryData<string> BossLevels() => [.. GatedScenes()];

    private static List<string> GatedScenes()
    {
        var data = new List<string>();
        var build = new ContentLibrary(new ContentFolder(root), GameSetup.CreateRegistry()).LoadBuild("game");
        foreach (var scene in build.SceneNames.Skip(1))
        {
            if (File.ReadAllText(Path.Combine(root, "scenes", scene + ".json")).Contains("\"boss-gate\"", StringComparison.Ordinal))
            {
                data.Add(scene);
            }
        }

        return data;
    }

    [Fact]
    public void Every_level_with_a_boss_bar_has_a_gate()
    {
        var barred = Directory.GetFiles(Path.Combine(root, "scenes"), "level*.json")
            .Where(f => File.ReadAllText(f).Contains("\"boss-health-bar\"", StringComparison.Ordinal))
            .Select(Path.GetFileNameWithoutExtension).Order();
        Assert.Equal(barred, GatedScenes().Order());
        Assert.NotEmpty(GatedScenes());
    }

    [Theory]
    [MemberData(nameof(BossLevels))]
    public void Walking_to_the_finish_past_a_living_boss_does_not_win(string scene)
    {
        var (runtime, log) = AutopilotLevelTests.Start(scene);
        try
        {
            Walker(runtime);
            var result = PlayOut(runtime, log, () => { });

            Assert.NotEqual("OnWinLevel", result);
            Assert.False(runtime.FindFirst<BossGate>()!.IsOpen);
        }
        finally
        {
            AutopilotLevelTests.Close(runtime);
        }
    }

    [Theory]
    [MemberData(nameof(BossLevels))]
    public void The_boss_s_death_opens_the_gate_in_the_same_frame_and_the_walker_wins(string scene)
    {
        var (runtime, log) = AutopilotLevelTests.Start(scene);
        try
        {
            Walker(runtime);
            var gate = runtime.FindFirst<BossGate>()!;
            var boss = gate.Boss!;
            long diedAt = -1;
            // Hits after death report death again; the first is the one that counts.
            boss.OnDeath.Subscribe(() => diedAt = diedAt < 0 ? runtime.Time.FrameCount : diedAt);
            var result = PlayOut(runtime, log, () =>
            {
                // The boss is cut down a second in, while the walker is on its way.
                if (runtime.Time.NowPrecise > 1 && boss.CurrentHealth > 0)
                {
                    boss.TakeDamage();
                }
            });

            Assert.Equal("OnWinLevel", result);
            Assert.True(diedAt > 0);
            Assert.Equal(diedAt, gate.OpenedAtFrame);
        }
        finally
        {
            AutopilotLevelTests.Close(runtime);
        }
    }

    /// <summary>The autopilot heading for nothing but the finish, round the lose zones, among enemies that neither
    /// strike nor shoot.</summary>
    private static void Walker(Runtime runtime)
    {
        var enemies = new List<Enemy>();
        runtime.FindAll(enemies);
        foreach (var enemy in enemies)
        {
            enemy.Enabled = false;
        }

        runtime.Input.Device = new Game.Autopilot.Autopilot(runtime) { Notices = _ => false };
    }

    private static string PlayOut(Runtime runtime, MemoryLogSink log, Action eachFrame)
    {
        while (runtime.Time.NowPrecise < TimeLimit)
        {
            eachFrame();
            runtime.Frame(1 / 60f);
            foreach (var e in log.Entries)
            {
                if (e.Text is "OnWinLevel" or "OnLoseLevel")
                {
                    return e.Text;
                }
            }
        }

        return "no end";
    }
}
