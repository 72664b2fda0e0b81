using BenchmarkDotNet.Attributes;
using KnifeOrbit.App;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Bench.Replay;

/// <summary>
/// One checkpoint's state hash over level04 from its files after two seconds of play, against one whole frame
/// of the same level, so the checkpoint's share of a second of play can be read off as a ratio.
/// </summary>
[MemoryDiagnoser]
public class StateHashBenchmark
{
    private Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        var root = ContentFolder.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the benchmark");
        var temp = Path.Combine(Path.GetTempPath(), "knife-orbit-bench", Guid.NewGuid().ToString("N"));
        var options = new AppOptions
        {
            Command = AppCommand.Run,
            Scene = "level04",
            Seed = 3,
            ContentDirectory = root,
            StoreInMemory = new Dictionary<string, int>(),
            PrefsPath = Path.Combine(temp, "prefs.json"),
        };
        var session = GameSetup.Compose(options, TextWriter.Null, root);
        runtime = session.Runtime;
        runtime.LoadSceneNow(session.StartIndex);
        for (var i = 0; i < 120; i++)
        {
            runtime.Frame(1f / 60f);
        }
    }

    [Benchmark]
    public ulong Checkpoint() => GameStateHash.Compute(runtime);

    [Benchmark(Baseline = true)]
    public void Frame() => runtime.Frame(1f / 60f);
}
