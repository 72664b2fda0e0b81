/*
 * Compares ways of calling a trivial counter increment on many objects. Setup builds one runtime
 * whose components register in the static MonoCached lists, one whose components override
 * EveryFrame, and two arrays for the plain loops. The frame benchmarks step a whole runtime, while
 * the walk benchmarks run only a loop over the objects. Because the lists are static, Setup has to
 * clear them before it builds the first scene.
 */
using BenchmarkDotNet.Attributes;
using KnifeOrbit.Game.Framework;

namespace KnifeOrbit.Bench.Dispatch;

/// <summary>
/// 10,000 dispatched components walked by the update manager, against 10,000 components on their own
/// every-frame moment and a plain loop of virtual calls. Whole frames show the cost per frame; the walk alone
/// compares the dispatch with the plain loop.
/// </summary>
[MemoryDiagnoser]
public class UpdateDispatchBenchmark
{
    private const int Count = 10_000;

    private Runtime dispatched = null!;
    private Runtime ownMoment = null!;
    private UpdateManager manager = null!;
    private PlainBase[] plain = null!;
    private MonoCached[] sameComponents = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Entries left by an earlier Setup in the same process would push the count past 10,000
        // and fail the check below.
        MonoCached.customUpdates.Clear();
        MonoCached.customFixedUpdates.Clear();
        MonoCached.customLateUpdates.Clear();
        dispatched = Scene(rt =>
        {
            var roots = new List<SceneObject>();
            var m = new SceneObject(rt, "manager");
            // The field is assigned inside the scene builder, so ManagerWalk can use it only after
            // Scene has run the builder.
            manager = m.AddComponent<UpdateManager>();
            roots.Add(m);
            for (var i = 0; i < Count; i++)
            {
                var o = new SceneObject(rt, "cached");
                o.AddComponent<CachedWorker>();
                roots.Add(o);
            }

            return roots;
        });
        ownMoment = Scene(rt =>
        {
            var roots = new List<SceneObject>();
            for (var i = 0; i < Count; i++)
            {
                var o = new SceneObject(rt, "own");
                o.AddComponent<OwnMomentWorker>();
                roots.Add(o);
            }

            return roots;
        });
        // Checked after both scenes have loaded and run a frame. A shorter or longer list would
        // make the walks time a different amount of work than the plain loop.
        if (MonoCached.customUpdates.Count != Count)
        {
            throw new InvalidOperationException("The dispatched scene did not register its components.");
        }

        // A copy in list order, so this loop and the manager's walk visit the same objects in the
        // same sequence.
        sameComponents = [.. MonoCached.customUpdates];
        plain = new PlainBase[Count];
        for (var i = 0; i < Count; i++)
        {
            plain[i] = new PlainWorker();
        }
    }

    [Benchmark(Description = "frame: 10k dispatched through the update manager")]
    public void FrameDispatched()
    {
        // Two runtimes are alive at once, so each frame benchmark selects its own before stepping
        // it.
        dispatched.MakeCurrent();
        dispatched.Frame(1f / 60f);
    }

    [Benchmark(Description = "frame: 10k on their own every-frame moment")]
    public void FrameOwnMoment()
    {
        ownMoment.MakeCurrent();
        ownMoment.Frame(1f / 60f);
    }

    [Benchmark(Baseline = true, Description = "walk: plain loop of virtual calls")]
    public void PlainLoop()
    {
        var list = plain;
        for (var i = 0; i < list.Length; i++)
        {
            list[i].Tick();
        }
    }

    [Benchmark(Description = "walk: plain loop over the same components")]
    public void PlainLoopSameComponents()
    {
        var list = sameComponents;
        for (var i = 0; i < list.Length; i++)
        {
            list[i].CallCustomUpdate();
        }
    }

    [Benchmark(Description = "walk: update manager over the update list")]
    public void ManagerWalk() => manager.WalkCustomUpdates();

    private static Runtime Scene(Func<Runtime, List<SceneObject>> build)
    {
        var runtime = new Runtime(new CodeSceneSource().Add("bench", (rt, roots) => roots.AddRange(build(rt))));
        runtime.Time.FixedDelta = 1000f; // no physics steps: the every-frame walk is what is measured
        runtime.LoadSceneNow(0);
        // One frame runs before returning, so that work done on load or in the first frame is over
        // before Setup counts the list.
        runtime.Frame(1f / 60f);
        return runtime;
    }

    /// <summary>Work small enough that the call overhead dominates, as in a plain per-frame step.</summary>
    public sealed class CachedWorker : MonoCached
    {
        public int Ticks { get; private set; }

        protected override void CustomUpdate() => Ticks++;
    }

    /// <summary>
    /// Derives from Component directly, not MonoCached, and so stays out of the manager's list.
    /// </summary>
    public sealed class OwnMomentWorker : Component
    {
        public int Ticks { get; private set; }

        protected internal override void EveryFrame() => Ticks++;
    }

    /// <summary>
    /// The array is typed as this base, so the loop calls Tick through a virtual method.
    /// </summary>
    public abstract class PlainBase
    {
        public abstract void Tick();
    }

    public sealed class PlainWorker : PlainBase
    {
        public int Ticks { get; private set; }

        public override void Tick() => Ticks++;
    }
}
