using BenchmarkDotNet.Attributes;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Bench;

/// <summary>
/// One change to the store as the analytics sender makes it at a level's end: a counter raised in a store that
/// holds the keys of many played levels. The file store writes, flushes to the disk and renames on every change.
/// </summary>
[MemoryDiagnoser]
public class PersistentStoreBench
{
    private string folder = string.Empty;
    private JsonFilePersistentStore file = null!;
    private MemoryPersistentStore memory = null!;
    private int n;

    [Params(10, 200)]
    public int Keys { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "knife-orbit-bench", Guid.NewGuid().ToString("N"));
        file = new JsonFilePersistentStore(Path.Combine(folder, "prefs.json"), new DebugLog(new GameTime()));
        memory = new MemoryPersistentStore();
        for (var i = 0; i < Keys; i++)
        {
            file.SetInt($"level{i:000}SceneStartedCount", i);
            memory.SetInt($"level{i:000}SceneStartedCount", i);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void MemorySetInt() => memory.SetInt("level001SceneStartedCount", ++n);

    [Benchmark]
    public void FileSetInt() => file.SetInt("level001SceneStartedCount", ++n);
}
