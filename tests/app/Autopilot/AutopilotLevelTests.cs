using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.App.Tests.Autopilot;

/// <summary>Starts and plays out levels of the game build headless from their files, for the tests of the levels.</summary>
public static class AutopilotLevelTests
{
    private const double TimeLimit = 120;

    private static readonly string root = ContentFolder.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the tests");

    /// <summary>Leaves the level for the preloader, so that the update lists, which are per process, keep
    /// nothing of it for the tests that follow.</summary>
    internal static void Close(Runtime runtime) => runtime.LoadSceneNow(0);

    internal static (Runtime Runtime, MemoryLogSink Log) Start(string scene, params string[] extra)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "knife-orbit-tests", "autopilot", Guid.NewGuid().ToString("N"));
        string[] args = ["run", "--build", "game", "--scene", scene, "--seconds", "1", "--seed", "7", "--content", root,
            "--prefs", Path.Combine(scratch, "prefs.json"), "--analytics", Path.Combine(scratch, "analytics.jsonl"),
            "--reports", Path.Combine(scratch, "reports.jsonl"), .. extra];
        var session = GameSetup.Compose(App.CommandLine.Parse(args), TextWriter.Null, root);
        var runtime = session.Runtime;
        if (runtime.Services.Find<IPersistentStore>() is null)
        {
            // Until the game setup provides the store: one that starts in the chosen scene.
            runtime.Services.Set<IPersistentStore>(new PinnedKeyStore(new MemoryPersistentStore(), "CurrentScene", session.StartIndex));
            runtime.Services.Set<IAnalyticsClient>(new MemoryAnalyticsClient());
            runtime.Services.Set<IPublisherReports>(new MemoryPublisherReports());
        }

        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        runtime.LoadSceneNow(session.StartIndex);
        return (runtime, log);
    }

    /// <summary>Runs at 60 frames a second until the level is won or lost, or the time runs out.</summary>
    internal static string PlayOut(Runtime runtime, MemoryLogSink log)
    {
        while (runtime.Time.NowPrecise < TimeLimit)
        {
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
