using KnifeOrbit.Platform;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.App.Tests.Levels;

/// <summary>Starts a level of the game build headless from the repository's files, with the store in memory.</summary>
internal static class LevelStart
{
    private static readonly string root = ContentFolder.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the tests");

    public static (Runtime Runtime, MemoryLogSink Log) Start(string scene)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "knife-orbit-tests", "levels", Guid.NewGuid().ToString("N"));
        var options = new AppOptions
        {
            Command = AppCommand.Run,
            Build = "game",
            Scene = scene,
            Seconds = 1,
            Seed = 7,
            ContentDirectory = root,
            PrefsPath = Path.Combine(scratch, "prefs.json"),
            AnalyticsPath = Path.Combine(scratch, "analytics.jsonl"),
            ReportsPath = Path.Combine(scratch, "reports.jsonl"),
        };
        var session = GameSetup.Compose(options, TextWriter.Null, root);
        var runtime = session.Runtime;
        runtime.Services.Set<IPersistentStore>(new PinnedKeyStore(new MemoryPersistentStore(), "CurrentScene", session.StartIndex));
        runtime.Services.Set<IAnalyticsClient>(new MemoryAnalyticsClient());
        runtime.Services.Set<IPublisherReports>(new MemoryPublisherReports());
        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        runtime.LoadSceneNow(session.StartIndex);
        return (runtime, log);
    }

    /// <summary>Leaves the level for the preloader, so that the update lists, which are per process, keep
    /// nothing of it for the tests that follow.</summary>
    public static void Close(Runtime runtime) => runtime.LoadSceneNow(0);
}
