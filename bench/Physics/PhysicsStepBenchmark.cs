/*
 * Times the same physics step twice, once through the platform's PhysicsWorld installed in a
 * Runtime and once in a plain Jitter2 World. Setup builds both scenes from the same position
 * helpers, so a body's place depends only on its index, then settles them. Each benchmark method
 * advances its own tick, places its movers for that tick and steps its own world, so neither
 * disturbs the other. Setup must come first, because it fills the worlds and arrays that both
 * methods use.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using KnifeOrbit.Platform.Physics;
using JitterBody = Jitter2.Dynamics.RigidBody;
using PhysicsRigidBody = KnifeOrbit.Platform.Physics.RigidBody;

namespace KnifeOrbit.Bench.Physics;

/// <summary>
/// One physics step of a scene with 500 bodies and 50 triggers through our adapter, against a bare Jitter2 world
/// built with the same bodies. The scene: a ground slab, 300 dynamic boxes standing on it, 99 static pillars,
/// and 100 kinematic movers circling through 50 static trigger boxes, moved before every step. With
/// <see cref="AllAwake"/> the world never lets the boxes sleep, so every dynamic body is solved and written
/// back each step; without it they come to rest as in a level.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Step = 0.02f;
    private const int Dynamic = 300;
    private const int Pillars = 99;
    private const int Movers = 100;
    private const int Triggers = 50;
    private const float TrackRadius = 30f;

    /// <summary>
    /// Filled once in Setup, so that looking a mover up by path stays out of the measured step.
    /// </summary>
    private readonly Transform[] moverTransforms = new Transform[Movers];
    private readonly JitterBody[] bareMovers = new JitterBody[Movers];
    private Runtime runtime = null!;
    private PhysicsWorld adapter = null!;
    private World bare = null!;
    private int adapterTick;
    private int bareTick;

    /// <summary>
    /// Read only in Setup, so changing it afterwards does not affect worlds already built.
    /// </summary>
    [Params(false, true)]
    public bool AllAwake { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var scenes = new CodeSceneSource().Add("stress", BuildScene);
        runtime = new Runtime(scenes);
        adapter = new PhysicsWorld();
        runtime.Install(adapter);
        runtime.LoadSceneNow(0);
        adapter.Jitter.AllowDeactivation = !AllAwake;
        for (var i = 0; i < Movers; i++)
        {
            // The path must match the name BuildScene gives the mover; a missing one throws here.
            moverTransforms[i] = runtime.FindByPath($"Mover{i}")!.Transform;
        }

        bare = BuildBare();
        bare.AllowDeactivation = !AllAwake;

        // Let the boxes settle in both worlds before measuring.
        for (var i = 0; i < 250; i++)
        {
            // The 250 steps of 0.02 s make 5 simulated seconds and carry each mover 250 × 0.004 =
            // 1 radian round its track.
            AdapterStep();
            BareStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        adapter.Dispose();
        bare.Dispose();
    }

    [Benchmark(Description = "adapter: one step")]
    public void AdapterStep()
    {
        adapterTick++;
        for (var i = 0; i < Movers; i++)
        {
            moverTransforms[i].Position = MoverPosition(i, adapterTick);
        }

        adapter.Step(Step);
    }

    [Benchmark(Baseline = true, Description = "bare Jitter2: one step")]
    public void BareStep()
    {
        bareTick++;
        for (var i = 0; i < Movers; i++)
        {
            bareMovers[i].Position = MoverPosition(i, bareTick);
        }

        bare.Step(Step, multiThread: false);
    }

    /// <summary>
    /// Movers start evenly spread, 3.6 degrees apart, and turn 0.004 radians a tick, which is 0.12
    /// units along the track of radius 30. Index 25 at tick 0 has a quarter turn and stands at
    /// about (0, 3, 30).
    /// </summary>
    private static Vector3 MoverPosition(int index, int tick)
    {
        var angle = (index * MathF.Tau / Movers) + (tick * 0.004f);
        return new Vector3(MathF.Cos(angle) * TrackRadius, 3f, MathF.Sin(angle) * TrackRadius);
    }

    /// <summary>
    /// Fills rows of 20, 1.5 units apart, using integer division for the row: index 45 is column 5,
    /// row 2, at (-6.75, 0.5, -7.5). Height 0.5 rests a unit cube on the ground slab, whose top is
    /// at 0.
    /// </summary>
    private static Vector3 BoxPosition(int i) => new(((i % 20) - 9.5f) * 1.5f, 0.5f, ((i / 20) - 7f) * 1.5f);

    private static Vector3 PillarPosition(int i)
    {
        var angle = i * MathF.Tau / Pillars;
        return new Vector3(MathF.Cos(angle) * 45f, 2f, MathF.Sin(angle) * 45f);
    }

    /// <summary>
    /// The half-step offset puts trigger i where mover 2i + 1 starts: trigger 0 and mover 1 both
    /// stand at 3.6 degrees.
    /// </summary>
    private static Vector3 TriggerPosition(int i)
    {
        var angle = (i + 0.5f) * MathF.Tau / Triggers;
        return new Vector3(MathF.Cos(angle) * TrackRadius, 3f, MathF.Sin(angle) * TrackRadius);
    }

    /// <summary>
    /// Runs when the scene is loaded. Counts, sizes and motion kinds must stay in step with
    /// BuildBare, or the two timings no longer compare the same work.
    /// </summary>
    private static void BuildScene(Runtime r, List<SceneObject> roots)
    {
        var ground = Make(r, "Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        roots.Add(ground);
        for (var i = 0; i < Dynamic; i++)
        {
            var o = Make(r, $"Box{i}", BoxPosition(i));
            o.AddComponent<BoxCollider>();
            o.AddComponent<PhysicsRigidBody>();
            roots.Add(o);
        }

        for (var i = 0; i < Pillars; i++)
        {
            var o = Make(r, $"Pillar{i}", PillarPosition(i));
            // With no rigid body component, a pillar is the counterpart of a static body in the
            // bare world.
            o.AddComponent<BoxCollider>().Size = new Vector3(1, 4, 1);
            roots.Add(o);
        }

        for (var i = 0; i < Movers; i++)
        {
            var o = Make(r, $"Mover{i}", MoverPosition(i, 0));
            o.AddComponent<SphereCollider>();
            o.AddComponent<PhysicsRigidBody>().IsKinematic = true;
            roots.Add(o);
        }

        for (var i = 0; i < Triggers; i++)
        {
            var o = Make(r, $"Trigger{i}", TriggerPosition(i));
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 2);
            box.IsTrigger = true;
            roots.Add(o);
        }
    }

    private static SceneObject Make(Runtime r, string name, Vector3 position)
    {
        var o = new SceneObject(r, name);
        o.Transform.Position = position;
        return o;
    }

    private World BuildBare()
    {
        var w = new World();
        Add(w, new BoxShape(200, 1, 200), new Vector3(0, -0.5f, 0), MotionType.Static);
        for (var i = 0; i < Dynamic; i++)
        {
            var b = Add(w, new BoxShape(1), BoxPosition(i), MotionType.Dynamic);
            // Fixes the mass at 1 after Add has attached the shape.
            b.SetMassInertia(1f);
        }

        for (var i = 0; i < Pillars; i++)
        {
            Add(w, new BoxShape(1, 4, 1), PillarPosition(i), MotionType.Static);
        }

        for (var i = 0; i < Movers; i++)
        {
            bareMovers[i] = Add(w, new SphereShape(0.5f), MoverPosition(i, 0), MotionType.Kinematic);
        }

        for (var i = 0; i < Triggers; i++)
        {
            // Here a trigger is an ordinary static cube of side 2, with the size and place it has
            // in BuildScene.
            Add(w, new BoxShape(2), TriggerPosition(i), MotionType.Static);
        }

        return w;
    }

    /// <summary>
    /// Needs a new shape for each call, since a Jitter2 shape belongs to one body.
    /// </summary>
    private static JitterBody Add(World w, RigidBodyShape shape, Vector3 position, MotionType motion)
    {
        var b = w.CreateRigidBody();
        b.AddShape(shape);
        b.Position = position;
        b.MotionType = motion;
        return b;
    }
}
