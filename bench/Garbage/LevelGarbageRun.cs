using System.Globalization;
using KnifeOrbit.App;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Bench.Garbage;

/// <summary>
/// Plays each level of the game build headless with the autopilot at 60 frames a second, as <c>check --play</c>
/// does, and counts the bytes this thread allocates in the frames after the first <c>--after</c> seconds until
/// the level ends or <c>--seconds</c> have passed. The count is exact (the thread's allocation counter read
/// before and after), so one run says it all. Play is counted until the level is won or lost (the first frame
/// in which the hub reports the game over); the frames of that end, up to the next scene's load, are counted
/// apart (<c>end B</c>): they are the level's one-off ending (its result lines, the panel), not its steady
/// state. The frame of the next scene's load is not counted at all.
/// With <c>--repeat N</c> each level is played N times in a row: the plays after the first show what is left once
/// the process has done everything once (types loaded, code compiled, caches of the process filled).
/// Usage: <c>garbage [--after S] [--seconds S] [--level NAME]... [--seed N] [--repeat N]</c>.
/// </summary>
internal static class LevelGarbageRun
{
    private const float FrameTime = 1 / 60f;

    public static int Run(string[] args)
    {
        var after = 3.0;
        var seconds = 60.0;
        var seed = 0;
        var repeat = 1;
        var levels = new List<string>();
        for (var i = 1; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            switch (args[i])
            {
                case "--after": after = double.Parse(value, CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(value, CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--level": levels.Add(value); break;
                case "--repeat": repeat = int.Parse(value, CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"garbage: unknown option {args[i]}"); return 2;
            }
        }

        var root = ContentFolder.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the benchmark");
        if (levels.Count == 0)
        {
            for (var n = 1; n <= 15; n++)
            {
                levels.Add(string.Create(CultureInfo.InvariantCulture, $"level{n:D2}"));
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"level",-8} {"frames",7} {"bytes",10} {"B/frame",9} {"end",8} {"end frames",10} {"end B",8}"));
        var dirty = 0;
        foreach (var level in levels)
        {
            for (var play = 0; play < repeat; play++)
            {
                var run = Play(root, level, seed, after, seconds);
                var perFrame = run.Frames > 0 ? (double)run.Bytes / run.Frames : 0;
                dirty += run.Bytes > 0 ? 1 : 0;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{level,-8} {run.Frames,7} {run.Bytes,10} {perFrame,9:F1} {run.End,8} {run.EndFrames,10} {run.EndBytes,8}"));
            }
        }

        return dirty == 0 ? 0 : 1;
    }

    private static (int Frames, long Bytes, string End, int EndFrames, long EndBytes) Play(string root, string level, int seed, double after, double seconds)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "knife-orbit-bench", Guid.NewGuid().ToString("N"));
        var options = App.CommandLine.Parse(["run", "--build", "game", "--scene", level, "--seconds", "1", "--seed", $"{seed}", "--content", root, "--autopilot",
            "--prefs", Path.Combine(scratch, "prefs.json"), "--analytics", Path.Combine(scratch, "a.jsonl"), "--reports", Path.Combine(scratch, "r.jsonl")]);
        var session = GameSetup.Compose(options, TextWriter.Null, root);
        var runtime = session.Runtime;
        runtime.Services.Set<IPersistentStore>(new PinnedKeyStore(new MemoryPersistentStore(), Game.Framework.GameConstants.PrefsCurrentScene, session.StartIndex));
        runtime.Services.Set<IAnalyticsClient>(new MemoryAnalyticsClient());
        runtime.Services.Set<IPublisherReports>(new MemoryPublisherReports());
        runtime.LoadSceneNow(session.StartIndex);
        var activations = 0;
        runtime.Scenes.SceneActivated += (_, _) => activations++;
        var hub = runtime.FindFirst<Game.Framework.Observer>();
        var frames = 0;
        long bytes = 0;
        var endFrames = 0;
        long endBytes = 0;
        var end = "time";
        while (runtime.Time.NowPrecise < after + seconds)
        {
            var measured = runtime.Time.NowPrecise >= after;
            var before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Frame(FrameTime);
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (activations > 0 || runtime.Scenes.PendingIndex >= 0)
            {
                end = "scene";
                break;
            }

            if (hub is { IsGameOver: true })
            {
                end = "over";
                endFrames++;
                endBytes += used;
            }
            else if (measured)
            {
                frames++;
                bytes += used;
            }
        }

        runtime.LoadSceneNow(0);
        if (Directory.Exists(scratch))
        {
            Directory.Delete(scratch, recursive: true);
        }

        return (frames, bytes, end, endFrames, endBytes);
    }
}
