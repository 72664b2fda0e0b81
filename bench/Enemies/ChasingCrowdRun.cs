using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Bench.Enemies;

/// <summary>
/// Level02's arena from its files with a crowd of striking enemies that all chase the player, who stands in the
/// middle with hit points to spare, so that the crowd closes in and piles up round the player. For each crowd
/// size, in interleaved rounds (each a freshly loaded level; one round of each size is left out first, for the
/// compiler): the first frame with the crowd (their first steps), then the mean of the frames after a warm-up,
/// and the player's capsule sweep alone (the character controller's move of one frame, repeated from the same
/// place on the piled-up crowd) as a share of a frame. The crowd is there before the level's first frame, so that
/// frame is the level's and the crowd's first steps together; with <c>--arrive</c> the crowd comes after the
/// level's first frame, as a wave does, and its first frame is its own. Each round starts on a collected heap;
/// the collections that fall into a first frame all the same are printed with it. Wall times on a shared
/// machine: read the ratios. Usage: <c>crowd [--rounds N] [--frames N] [--warmup N] [--count N]... [--arrive]</c>.
/// </summary>
internal static class ChasingCrowdRun
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var rounds = 5;
        var frames = 240;
        var warmup = 240;
        var counts = new List<int>();
        var arrive = false;
        for (var i = 1; i < args.Length; i += 2)
        {
            if (args[i] == "--arrive")
            {
                arrive = true;
                i--;
                continue;
            }

            if (i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"crowd: {args[i]} needs a number");
                return 2;
            }

            var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--rounds": rounds = value; break;
                case "--frames": frames = value; break;
                case "--warmup": warmup = value; break;
                case "--count": counts.Add(value); break;
                default: Console.Error.WriteLine($"crowd: unknown option {args[i]}"); return 2;
            }
        }

        if (counts.Count == 0)
        {
            counts.AddRange([400, 800]);
        }

        // One round of each size first, left out: it pays for compiling the code it runs.
        foreach (var count in counts)
        {
            Measure(count, frames, warmup, arrive);
        }

        var results = counts.ToDictionary(c => c, _ => new List<(double First, double Later, double Sweep, int Collections)>());
        for (var r = 0; r < rounds; r++)
        {
            foreach (var count in counts)
            {
                results[count].Add(Measure(count, frames, warmup, arrive));
            }
        }

        for (var r = 0; r < rounds; r++)
        {
            Console.WriteLine(string.Join("; ", counts.Select(c => string.Create(CultureInfo.InvariantCulture,
                $"round {r + 1}, {c}: first {results[c][r].First:F2} ms, frame {results[c][r].Later:F3} ms, sweep {100 * results[c][r].Sweep / results[c][r].Later:F2} %, collections in the first frame {results[c][r].Collections}"))));
        }

        Console.WriteLine($"{rounds} interleaved rounds after one left out; min / median / max");
        foreach (var count in counts)
        {
            var list = results[count];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count} enemies: frame {Stats(list.Select(x => x.Later))} ms; first frame {Stats(list.Select(x => x.First))} ms, {Stats(list.Select(x => x.First / x.Later))} x a later one; sweep {Stats(list.Select(x => 100 * x.Sweep / x.Later))} % of a frame"));
        }

        if (counts.Count >= 2)
        {
            var a = results[counts[0]];
            var b = results[counts[1]];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"growth {counts[0]} -> {counts[1]}: {Stats(a.Zip(b, (x, y) => y.Later / x.Later))} x (per round)"));
        }

        return 0;
    }

    private static string Stats(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return string.Create(CultureInfo.InvariantCulture, $"{sorted[0]:F2} / {sorted[sorted.Count / 2]:F2} / {sorted[^1]:F2}");
    }

    private static (double First, double Later, double Sweep, int Collections) Measure(int count, int frames, int warmup, bool arrive)
    {
        // Each round starts on a collected heap, so that the rounds before it do not decide whether a collection
        // falls into its first frame; one that still does (of what the round itself made) is counted.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var (runtime, library) = BenchLevel.Load("level02");
        var player = runtime.FindWithTag(GameConstants.TagPlayer)!;
        player.Transform.Position = new Vector3(0, player.Transform.Position.Y, 20);
        if (arrive)
        {
            // The crowd comes into a level that has had its first frame, as a wave does.
            BenchLevel.Immortal(runtime);
            runtime.Frame(Dt);
        }

        var striking = library.LoadTemplate("striking-enemy");
        for (var i = 0; i < count; i++)
        {
            // A grid over the arena between the walls, from z = 0 to 40, leaving the player room.
            var o = runtime.Instantiate(striking);
            var x = -9f + ((i % 19) * 1f);
            var z = 0.5f + ((i / 19) * 40f / Math.Max(1, (count + 18) / 19));
            o.Transform.Position = new Vector3(x, 0, MathF.Abs(z - 20f) < 2f ? z + 4f : z);
        }

        var startMove = typeof(StrikingEnemy).GetField("startMoveRadius", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var strikers = new List<StrikingEnemy>();
        runtime.FindAll(strikers);
        foreach (var s in strikers)
        {
            startMove.SetValue(s, 1000f);
        }

        BenchLevel.Immortal(runtime);
        var collections = GC.CollectionCount(0);
        var clock = Stopwatch.StartNew();
        runtime.Frame(Dt);
        var first = clock.Elapsed.TotalMilliseconds;
        collections = GC.CollectionCount(0) - collections;
        for (var i = 0; i < warmup; i++)
        {
            runtime.Frame(Dt);
        }

        clock.Restart();
        for (var i = 0; i < frames; i++)
        {
            runtime.Frame(Dt);
        }

        var later = clock.Elapsed.TotalMilliseconds / frames;

        // The player's move alone, on the crowd as it now stands: one frame's walk sideways, put back each time.
        var controller = player.GetComponent<CharacterController>()!;
        var at = player.Transform.Position;
        clock.Restart();
        for (var i = 0; i < frames; i++)
        {
            controller.SimpleMove(new Vector3(3f, 0, 1f));
            player.Transform.Position = at;
        }

        var sweep = clock.Elapsed.TotalMilliseconds / frames;
        runtime.LoadSceneNow(0);
        return (first, later, sweep, collections);
    }
}
