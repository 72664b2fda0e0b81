/*
 * Records a real game played by xdotool drags on a virtual display, then replays the recording
 * inside the test process. The untouched recording must replay with its checkpoints equal. One
 * press is then altered in the same file, and the second replay must report a divergence no
 * earlier than that press. The recorded game is stopped before its file is read.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using KnifeOrbit.App.Tests.CommandLine;

namespace KnifeOrbit.App.Tests.Window;

/// <summary>A game played in the window with real mouse drags, recorded, then replayed headless.</summary>
[Collection("Runtime")]
public sealed class RecordingWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("knife-orbit-record-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void AGameDrivenByMouseDrags_ReplaysHeadlessWithEveryCheckpointEqual_AndAChangedLineDiverges()
    {
        var path = Path.Combine(folder, "level02.jsonl");
        using (var display = VirtualDisplay.Start())
        using (var app = AppProcess.Start(display.Name, "play", "--scene", "level02", "--record", path, "--prefs", Path.Combine(folder, "prefs.json")))
        {
            // The first hash shows that the game is running and has written a checkpoint, so the
            // drags begin after it.
            WaitFor(() => File.Exists(path) && File.ReadAllText(path).Contains("\"hash\"", StringComparison.Ordinal), app);
            // Drags as a thumb makes them: press, sweep, hold, let go, in several directions.
            (int X, int Y)[] sweeps = [(640, 250), (900, 400), (640, 600), (380, 400), (700, 300), (500, 500)];
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (var i = 0; clock.Elapsed < TimeSpan.FromSeconds(20); i++)
            {
                var (x, y) = sweeps[i % sweeps.Length];
                // Each drag presses at (640, 400) and sleeps 0.2 + 1.2 + 0.3 = 1.7 seconds in all.
                // At most twelve therefore start within 20 seconds, which goes through the six
                // targets up to twice.
                display.Mouse("mousemove", "640", "400", "mousedown", "1", "sleep", "0.2", "mousemove", "--sync", $"{x}", $"{y}", "sleep", "1.2", "mouseup", "1", "sleep", "0.3");
                Assert.False(app.HasExited, $"the app exited: {app.Error}");
            }
        }

        // Leaving the block disposed the app first and then the display, so nothing is appending
        // to the file any more.
        var recorded = File.ReadAllLines(path);
        Assert.Contains(recorded, l => l.Contains("\"pointer\":\"down\"", StringComparison.Ordinal));
        var replay = Replay(path);
        Assert.True(replay.Status == 0, replay.Error);
        // The count must start with 1 to 9, so a replay that compared 0 checkpoints fails here.
        Assert.Matches(@"^replay: \d+ frames .* [1-9]\d* checkpoints equal", replay.Output.Trim());

        // A press moved to another place, after the first checkpoint.
        var index = Array.FindIndex(recorded, l => l.Contains("\"pointer\":\"down\"", StringComparison.Ordinal) && Frame(l) > 60);
        // FindIndex gives -1 when no press lies beyond frame 60.
        Assert.True(index > 0, "no press after the first second");
        // Only x changes; the frame number stays, so Frame still reads it from the edited line
        // below.
        recorded[index] = Regex.Replace(recorded[index], "\"x\":[0-9.]+", "\"x\":100");
        File.WriteAllLines(path, recorded);
        var changed = Replay(path);
        Assert.Equal(3, changed.Status);
        var at = Regex.Match(changed.Error, @"replay diverged at frame (\d+)");
        Assert.True(at.Success, changed.Error);
        // A press edited at frame 75, for example, may show up at frame 75 or later, but not at
        // 74.
        Assert.True(long.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture) >= Frame(recorded[index]), changed.Error);
    }

    /// <summary>
    /// Needs a line with a frame number; without one the empty group makes the parse throw.
    /// </summary>
    private static long Frame(string line) => long.Parse(Regex.Match(line, "\"frame\":(\\d+)").Groups[1].Value, CultureInfo.InvariantCulture);

    private AppRun Replay(string path)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Runs in this process, with a preferences file separate from the one the recorded game
        // used. Both replays share it.
        var status = Program.Run(["run", "--replay", path, "--prefs", Path.Combine(folder, "replay.json")], output, error, AppContext.BaseDirectory);
        return new AppRun(status, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Polls every 200 ms, and fails early with the game's own error text if it exits instead of
    /// waiting out the minute.
    /// </summary>
    private static void WaitFor(Func<bool> done, AppProcess app)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.False(app.HasExited, $"the app exited: {app.Error}");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the game did not start recording");
            Thread.Sleep(200);
        }
    }
}
