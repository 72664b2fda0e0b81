using System.Numerics;
using BenchmarkDotNet.Attributes;
using KnifeOrbit.Bench.Enemies;
using KnifeOrbit.Game.Framework;

namespace KnifeOrbit.Bench.Physics;

/// <summary>
/// Frames of level04 from its files with knives lying in a pile on one spot, away from the player, who stands
/// still: every knife overlaps every other one.
/// </summary>
[MemoryDiagnoser]
public class KnifePileBenchmark
{
    private const int FramesPerIteration = 60;
    private const float Dt = 1f / 60f;

    private Runtime runtime = null!;

    [Params(100, 400, 700)]
    public int Knives { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (runtime, var library) = BenchLevel.Load("level04");
        runtime.FindWithTag(GameConstants.TagPlayer)!.Transform.Position = new Vector3(0, 0, 1);
        var knife = library.LoadTemplate("knife");
        for (var i = 0; i < Knives; i++)
        {
            var o = runtime.Instantiate(knife);
            o.Transform.Position = new Vector3(8f + (i % 5 * 0.05f), 0, 45f + (i % 7 * 0.05f));
        }

        BenchLevel.Immortal(runtime);
        for (var i = 0; i < 60; i++)
        {
            runtime.Frame(Dt);
        }
    }

    [Benchmark(Description = "one frame", OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1)]
    public void Frames()
    {
        for (var i = 0; i < FramesPerIteration; i++)
        {
            runtime.Frame(Dt);
        }
    }
}
