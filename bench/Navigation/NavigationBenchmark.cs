using System.Numerics;
using BenchmarkDotNet.Attributes;
using KnifeOrbit.Platform.Navigation;

namespace KnifeOrbit.Bench.Navigation;

/// <summary>
/// A 100 × 100-unit level with rows of walls and pillars: baking its grid, one long path across it found by A*
/// from scratch, the same request answered from the cache, and a frame of 200 agents that renew a destination
/// one unit ahead every frame, as enemies do.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmark
{
    private const int Agents = 200;

    private ShapeListGeometry geometry = null!;
    private NavigationGrid grid = null!;
    private NavigationWorld world = null!;
    private Runtime runtime = null!;
    private NavigationAgent[] agents = null!;
    private readonly List<Vector3> corners = [];

    public static ShapeListGeometry Level()
    {
        var g = new ShapeListGeometry();
        g.Ground.Add(NavigationShape.Box(new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100)));
        for (var row = -40; row <= 40; row += 10)
        {
            // A wall with a gap that moves from row to row, so that a path across must weave.
            var gap = (row * 7 % 60) - 30;
            g.Obstacles.Add(NavigationShape.Box(new Vector3((gap - 50) / 2f - 2, 1, row), new Vector3(gap + 50 - 4, 2, 1)));
            g.Obstacles.Add(NavigationShape.Box(new Vector3((gap + 50) / 2f + 2, 1, row), new Vector3(50 - gap - 4, 2, 1)));
            for (var x = -45; x <= 45; x += 6)
            {
                g.Obstacles.Add(NavigationShape.Sphere(new Vector3(x, 0.5f, row + 5), 0.8f));
            }
        }

        return g;
    }

    [GlobalSetup]
    public void Setup()
    {
        geometry = Level();
        grid = NavigationGrid.Bake(geometry);
        runtime = new Runtime(new CodeSceneSource().Add("level", (rt, roots) =>
        {
            agents = new NavigationAgent[Agents];
            for (var i = 0; i < Agents; i++)
            {
                var o = new SceneObject(rt, "agent");
                o.Transform.Position = new Vector3(-45 + (i % 20 * 4.5f), 0, -47 + (i / 20 * 10));
                agents[i] = o.AddComponent<NavigationAgent>();
                roots.Add(o);
            }
        }));
        world = new NavigationWorld(_ => geometry);
        runtime.Install(world);
        runtime.LoadSceneNow(0);
        world.FindPath(new Vector3(-48, 0, -48), new Vector3(48, 0, 48), corners);
        for (var i = 0; i < 10; i++)
        {
            AgentsFrame();
        }
    }

    [Benchmark]
    public NavigationGrid Bake() => NavigationGrid.Bake(geometry);

    [Benchmark]
    public NavigationPathStatus LongPathUncached() => grid.FindPath(new Vector3(-48, 0, -48), new Vector3(48, 0, 48), corners);

    [Benchmark]
    public NavigationPathStatus LongPathCached() => world.FindPath(new Vector3(-48, 0, -48), new Vector3(48, 0, 48), corners);

    [Benchmark]
    public void AgentsFrame()
    {
        var target = new Vector3(0, 0, 48);
        for (var i = 0; i < agents.Length; i++)
        {
            var p = agents[i].Transform.Position;
            agents[i].SetDestination(p + Vector3.Normalize(target - p));
        }

        runtime.Frame(1 / 60f);
    }
}
