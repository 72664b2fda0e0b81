using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Animation;

namespace KnifeOrbit.Bench.Enemies;

/// <summary>
/// Whole frames of level04 from its files with the player walking a circle at 3 units a second through a crowd
/// spread evenly over the level's ground (half striking, half shooting), 300 bullets in flight and 60 knives
/// lying about. Nothing dies: every hit point holder has hit points to spare. The shooters hold their fire, so
/// every bullet is one made before the measured frames and the frames show the steady state. With
/// <see cref="Posed"/> the clips pose the limbs as the window does. Each iteration first replaces the bullets near
/// the end of their life outside the measured frames.
/// </summary>
[MemoryDiagnoser]
public class WalkingCrowdBenchmark
{
    private const int FramesPerIteration = 60;
    private const int Bullets = 300;
    private const int Knives = 60;
    private const float Dt = 1f / 60f;
    private const float WalkSpeed = 3f;
    private const float WalkRadius = 8f;
    private static readonly Vector3 walkCentre = new(0, 0, 28);

    private readonly List<Bullet> bullets = [];
    private readonly List<Bullet> scratch = [];
    private Runtime runtime = null!;
    private Transform player = null!;
    private float walked;

    [Params(25, 50, 100, 200, 400)]
    public int Enemies { get; set; }

    [Params(false, true)]
    public bool Posed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (runtime, var library) = BenchLevel.Load("level04");
        if (runtime.Services.Find<AnimationSystem>() is { } animation)
        {
            animation.EvaluatePoses = Posed;
        }

        player = runtime.FindWithTag(GameConstants.TagPlayer)!.Transform;
        Crowd(library.LoadTemplate("striking-enemy"), library.LoadTemplate("shooting-enemy"), library.LoadTemplate("knife"));
        BenchLevel.Immortal(runtime);
        for (var i = 0; i < 120; i++)
        {
            Walk();
        }
    }

    [IterationSetup]
    public void RefreshBullets()
    {
        BenchLevel.RefreshBullets(runtime, bullets, scratch, Bullets);

        // The destructions and the new bullets' first frame happen before the measured frames.
        Walk();
    }

    [Benchmark(Description = "one frame", OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1)]
    public void Frames()
    {
        for (var i = 0; i < FramesPerIteration; i++)
        {
            Walk();
        }
    }

    /// <summary>One frame with the player a frame's walk further along the circle, facing the way it goes.</summary>
    private void Walk()
    {
        walked += WalkSpeed * Dt;
        var angle = walked / WalkRadius;
        var (sin, cos) = MathF.SinCos(angle);
        player.Position = walkCentre + new Vector3(cos * WalkRadius, player.Position.Y, sin * WalkRadius);
        player.Rotation = MathUtil.LookRotation(new Vector3(-sin, 0, cos));
        runtime.Frame(Dt);
    }

    private void Crowd(ObjectTemplate striking, ObjectTemplate shooting, ObjectTemplate knife)
    {
        var existing = new List<Enemy>();
        runtime.FindAll(existing);

        // An even grid over the ground from z = 6 to 50 between the side walls, as many cells as enemies.
        var count = Enemies - existing.Count;
        const float width = 22f, depth = 44f;
        var columns = Math.Max(1, (int)MathF.Round(MathF.Sqrt(count * width / depth)));
        var rows = (count + columns - 1) / columns;
        for (var i = 0; i < count; i++)
        {
            var o = runtime.Instantiate(i % 2 == 1 ? shooting : striking);
            var x = -11f + ((i % columns) + 0.5f) * (width / columns);
            var z = 6f + ((i / columns) + 0.5f) * (depth / rows);
            o.Transform.Position = new Vector3(x, 0, z);
        }

        // The shooters hold their fire.
        var shooters = new List<ShootingEnemy>();
        runtime.FindAll(shooters);
        var attackRadius = typeof(ShootingEnemy).GetField("attackRadius", BindingFlags.Instance | BindingFlags.NonPublic)!;
        foreach (var shooter in shooters)
        {
            attackRadius.SetValue(shooter, 0f);
        }

        var knives = new List<Knife>();
        runtime.FindAll(knives);
        for (var i = knives.Count; i < Knives; i++)
        {
            var o = runtime.Instantiate(knife);
            o.Transform.Position = new Vector3(-11f + ((i % 12) * 2f), 0, 2f + ((i / 12) * 1.3f));
        }
    }
}
