using KnifeOrbit.App.Tests.Window;

namespace KnifeOrbit.App.Tests.Replays;

/// <summary>
/// A recording made by one process replays in another: level06 starts with a stack of loose blocks, whose
/// settling depends on the order the physics takes their contacts in, which must not change between processes.
/// </summary>
public sealed class ReplayAcrossProcessesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("knife-orbit-replay-process-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AHeadlessRecordingOfStackedBlocks_ReplaysInAnotherProcessWithEveryCheckpointEqual()
    {
        var path = Path.Combine(folder, "level06.jsonl");
        using var recorded = RunApp("run", "--scene", "level06", "--autopilot", "--seconds", "8", "--record", path, "--prefs", Path.Combine(folder, "prefs.json"));
        Assert.True(recorded.ExitCode == 0, recorded.Error);

        using var replay = RunApp("run", "--replay", path, "--prefs", Path.Combine(folder, "replay.json"));

        Assert.True(replay.ExitCode == 0, replay.Error);
        Assert.Matches(@"^replay: 480 frames \(8 s of game time\), 9 checkpoints equal", replay.Output.Trim());
    }

    private static AppProcess RunApp(params string[] arguments)
    {
        var app = AppProcess.Start(null, arguments);
        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(2)), "the app did not finish");
        return app;
    }
}
