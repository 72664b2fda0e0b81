using System.Globalization;
using KnifeOrbit.App;
using KnifeOrbit.Game.Pooling;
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
/// The shots are told apart with an <see cref="AllocationLedger"/>: what the level's "Bullet" pool template costs to
/// make (<c>shot B</c>: its instances, the line each shot adds, the parts list of each burst, the parts' bodies as
/// they are let go, the pool's holder at the first shot), exactly, with the number of bullets made (<c>shots</c>);
/// everything else is <c>rest B</c>, the ledger's own bookkeeping (<c>ledger</c>) apart. The exit code is 1 while
/// the rest of any play is not 0. <c>--detail</c> adds each template's account and the bytes by which the runtime's
/// lists grew to hold new instances.
/// Usage: <c>garbage [--after S] [--seconds S] [--level NAME]... [--seed N] [--repeat N] [--detail]</c>.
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
        var detail = false;
        var levels = new List<string>();
        for (var i = 1; i < args.Length; i += 2)
        {
            if (args[i] == "--detail")
            {
                detail = true;
                i--;
                continue;
            }

            if (i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"garbage: option {args[i]} needs a value");
                return 2;
            }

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

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"level",-8} {"frames",7} {"bytes",9} {"shots",6} {"shot B",8} {"B/shot",7} {"rest B",8} {"rest/fr",7} {"ledger",7} {"end",6} {"end fr",6} {"end B",7}"));
        var dirty = 0;
        var others = new List<string>();
        foreach (var level in levels)
        {
            for (var play = 0; play < repeat; play++)
            {
                var run = Play(root, level, seed, after, seconds, others);
                var rest = run.Bytes - run.ShotBytes - run.LedgerBytes;
                var perShot = run.Shots > 0 ? (double)run.ShotBytes / run.Shots : 0;
                var restPerFrame = run.Frames > 0 ? (double)rest / run.Frames : 0;
                dirty += rest != 0 ? 1 : 0;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{level,-8} {run.Frames,7} {run.Bytes,9} {run.Shots,6} {run.ShotBytes,8} {perShot,7:F0} {rest,8} {restPerFrame,7:F1} {run.LedgerBytes,7} {run.End,6} {run.EndFrames,6} {run.EndBytes,7}"));
                if (detail)
                {
                    foreach (var line in others)
                    {
                        Console.WriteLine(line);
                    }
                }
            }
        }

        return dirty == 0 ? 0 : 1;
    }

    private static Tally Play(string root, string level, int seed, double after, double seconds, List<string> others)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "knife-orbit-bench", Guid.NewGuid().ToString("N"));
        var options = App.CommandLine.Parse(["run", "--build", "game", "--scene", level, "--seconds", "1", "--seed", $"{seed}", "--content", root, "--autopilot",
            "--prefs", Path.Combine(scratch, "prefs.json"), "--analytics", Path.Combine(scratch, "a.jsonl"), "--reports", Path.Combine(scratch, "r.jsonl")]);
        var session = GameSetup.Compose(options, TextWriter.Null, root);
        var runtime = session.Runtime;
        runtime.Services.Set<IPersistentStore>(new PinnedKeyStore(new MemoryPersistentStore(), Game.Framework.GameConstants.PrefsCurrentScene, session.StartIndex));
        runtime.Services.Set<IAnalyticsClient>(new MemoryAnalyticsClient());
        runtime.Services.Set<IPublisherReports>(new MemoryPublisherReports());
        var ledger = new AllocationLedger();
        runtime.Ledger = ledger;
        runtime.LoadSceneNow(session.StartIndex);
        var activations = 0;
        runtime.Scenes.SceneActivated += (_, _) => activations++;
        var hub = runtime.FindFirst<Game.Framework.Observer>();
        var bullet = runtime.FindFirst<ObjectPooler>()?.pools?.Find(p => p.poolTag == Game.Framework.GameConstants.PoolBullet)?.template;
        var counted = new long[ledger.Accounts.Count + 64];
        var countedMade = new int[counted.Length];
        var startBytes = new long[counted.Length];
        var startMade = new int[counted.Length];
        var kinds = Enum.GetValues<LedgerChargeKind>();
        var countedKinds = new long[counted.Length, kinds.Length];
        var startKinds = new long[counted.Length, kinds.Length];
        var run = new Tally { End = "time" };
        while (runtime.Time.NowPrecise < after + seconds)
        {
            var measured = runtime.Time.NowPrecise >= after;
            Snapshot(ledger, startBytes, startMade, startKinds);
            var before = Sample(ledger, bullet);
            runtime.Frame(FrameTime);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var used = allocated - before.Allocated;
            if (activations > 0 || runtime.Scenes.PendingIndex >= 0)
            {
                run.End = "scene";
                break;
            }

            if (hub is { IsGameOver: true })
            {
                run.End = "over";
                run.EndFrames++;
                run.EndBytes += used;
            }
            else if (measured)
            {
                var now = Sample(ledger, bullet);
                run.Frames++;
                run.Bytes += used;
                run.Shots += now.Shots - before.Shots;
                run.ShotBytes += now.ShotBytes - before.ShotBytes;
                run.LedgerBytes += now.Own - before.Own;
                run.ApartBytes += now.Apart - before.Apart;
                for (var i = 0; i < ledger.Accounts.Count && i < counted.Length; i++)
                {
                    var account = ledger.Accounts[i];
                    var known = i < before.Accounts;
                    counted[i] += account.Bytes - (known ? startBytes[i] : 0);
                    countedMade[i] += account.Instances - (known ? startMade[i] : 0);
                    for (var k = 0; k < kinds.Length; k++)
                    {
                        countedKinds[i, k] += account.BytesOf(kinds[k]) - (known ? startKinds[i, k] : 0);
                    }
                }
            }
        }

        {
        }

        others.Clear();
        others.Add(string.Create(CultureInfo.InvariantCulture, $"  lists of the runtime grown to hold new instances: {run.ApartBytes} B (in the rest)"));
        for (var i = 0; i < ledger.Accounts.Count && i < counted.Length; i++)
        {
            var account = ledger.Accounts[i];
            if (counted[i] != 0 || countedMade[i] != 0)
            {
                var share = account.Template == bullet ? "the shot" : "in the rest";
                var byKind = string.Join(", ", kinds.Select((k, n) => string.Create(CultureInfo.InvariantCulture, $"{k} {countedKinds[i, n]}")));
                others.Add(string.Create(CultureInfo.InvariantCulture,
                    $"  {account.Template.Name,-20} {countedMade[i],5} made {counted[i],9} B ({share}: {byKind}; one made {account.FewestMade}-{account.MostMade} B)"));
            }
        }

        runtime.LoadSceneNow(0);
        if (Directory.Exists(scratch))
        {
            Directory.Delete(scratch, recursive: true);
        }

        return run;
    }

    private static (long Allocated, int Shots, long ShotBytes, long Own, int Accounts, long Apart) Sample(AllocationLedger ledger, ObjectTemplate? bullet)
    {
        var account = bullet is null ? null : ledger.AccountOf(bullet);
        var sample = (0L, account?.Instances ?? 0, account?.Bytes ?? 0, ledger.OwnBytes, ledger.Accounts.Count, ledger.ApartBytes);
        sample.Item1 = GC.GetAllocatedBytesForCurrentThread();
        return sample;
    }

    private static void Snapshot(AllocationLedger ledger, long[] bytes, int[] made, long[,] byKind)
    {
        for (var i = 0; i < ledger.Accounts.Count && i < bytes.Length; i++)
        {
            var account = ledger.Accounts[i];
            bytes[i] = account.Bytes;
            made[i] = account.Instances;
            for (var k = 0; k < byKind.GetLength(1); k++)
            {
                byKind[i, k] = account.BytesOf((LedgerChargeKind)k);
            }
        }
    }

    private sealed class Tally
    {
        public int Frames;
        public long Bytes;
        public int Shots;
        public long ShotBytes;
        public long LedgerBytes;
        public long ApartBytes;
        public string End = "";
        public int EndFrames;
        public long EndBytes;
    }
}
