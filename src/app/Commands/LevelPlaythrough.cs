using KnifeOrbit.Game.Economy;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.App.Commands;

/// <summary>
/// Plays one level of a build headless at 60 frames a second until it is won or lost or the time runs out,
/// with the autopilot or another input device, and counts what the balance table shows. The store and the
/// clients are in memory, so a play leaves nothing behind; the stored level is pinned to the one played.
/// </summary>
public static class LevelPlaythrough
{
    private const float FrameTime = 1 / 60f;

    /// <summary>Game time played on after the end, for the coins still flying to the player (the result panel
    /// stays up longer than that before the autopilot presses).</summary>
    private const double CoinSettleSeconds = 3;

    /// <param name="input">Makes the input device for the composed runtime; null lets the autopilot play.</param>
    /// <param name="stored">What the store holds at the start (coins, upgrade levels); empty when null.</param>
    public static LevelPlayResult Play(AppOptions options, string currentDirectory, int buildIndex, double timeLimit, Func<Runtime, IInputDevice>? input = null, IReadOnlyDictionary<string, int>? stored = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var scratch = Path.Combine(Path.GetTempPath(), "knife-orbit-play", Guid.NewGuid().ToString("N"));
        var run = new AppOptions
        {
            Command = AppCommand.Run,
            Build = options.Build,
            ContentDirectory = options.ContentDirectory,
            Scene = buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Seed = options.Seed ?? 0,
            Seconds = timeLimit,
            PrefsPath = Path.Combine(scratch, "prefs.json"),
            AnalyticsPath = Path.Combine(scratch, "analytics.jsonl"),
            ReportsPath = Path.Combine(scratch, "reports.jsonl"),
            Autopilot = input is null,
        };
        run.ComponentAssemblies.AddRange(options.ComponentAssemblies);
        var session = GameSetup.Compose(run, TextWriter.Null, currentDirectory);
        var runtime = session.Runtime;
        runtime.Services.Set<IPersistentStore>(new PinnedKeyStore(new MemoryPersistentStore(stored ?? new Dictionary<string, int>()), GameConstants.PrefsCurrentScene, buildIndex));
        runtime.Services.Set<IAnalyticsClient>(new MemoryAnalyticsClient());
        runtime.Services.Set<IPublisherReports>(new MemoryPublisherReports());
        if (input is not null)
        {
            runtime.Input.Device = input(runtime);
        }

        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        try
        {
            runtime.LoadSceneNow(buildIndex);
            return Watch(runtime, log, session.Build.SceneNames[buildIndex], timeLimit);
        }
        finally
        {
            // The update lists are per process: leaving for the preloader drops the level from them.
            runtime.LoadSceneNow(0);
            if (Directory.Exists(scratch))
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }

    private static LevelPlayResult Watch(Runtime runtime, MemoryLogSink log, string scene, double timeLimit)
    {
        var enemies = new List<Enemy>();
        runtime.FindAll(enemies);
        var ring = runtime.FindWithTag(GameConstants.TagKnivesRing)?.GetComponent<KnivesRing>();
        var health = runtime.FindFirst<PlayerController>()?.GetComponent<Health>();
        var everHeld = new HashSet<Knife>();
        var held = new HashSet<Knife>();
        var now = new HashSet<Knife>();
        var thrown = 0;
        var result = "no end";
        var seen = 0;
        while (runtime.Time.NowPrecise < timeLimit && result == "no end")
        {
            runtime.Frame(FrameTime);
            if (ring is not null)
            {
                now.Clear();
                now.UnionWith(ring.Knives);
                foreach (var knife in held)
                {
                    thrown += now.Contains(knife) ? 0 : 1;
                }

                everHeld.UnionWith(now);
                (held, now) = (now, held);
            }

            for (; seen < log.Entries.Count; seen++)
            {
                if (log.Entries[seen].Text is "OnWinLevel" or "OnLoseLevel")
                {
                    result = log.Entries[seen].Text == "OnWinLevel" ? "won" : "lost";
                }
            }
        }

        var ended = Math.Min(runtime.Time.NowPrecise, timeLimit);

        // As the level ended: enemies may still strike during the coins' settling.
        var hitPoints = health?.CurrentHealth ?? 0;
        var settleUntil = runtime.Time.NowPrecise + CoinSettleSeconds;
        var level = runtime.Scenes.ActiveIndex;
        while (result != "no end" && runtime.Time.NowPrecise < settleUntil && runtime.Scenes.ActiveIndex == level)
        {
            runtime.Frame(FrameTime);
        }

        var wallet = CoinWallet.Of(runtime);
        var problems = log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => $"{e.Level} at frame {e.Frame}: {e.Text}").ToList();
        return new LevelPlayResult(
            scene,
            result,
            ended,
            hitPoints,
            everHeld.Count,
            thrown,
            enemies.Count(e => !e.IsAlive),
            enemies.Count,
            problems,
            wallet?.Taken ?? 0,
            wallet?.Bonus ?? 0);
    }
}
