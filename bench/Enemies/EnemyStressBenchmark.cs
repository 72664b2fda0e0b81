using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using KnifeOrbit.App;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Bench.Enemies;

/// <summary>
/// Whole frames of level04 from its files, composed as the command line does (physics, animation state,
/// navigation, services), crowded to 200 enemies (half striking, half shooting), 300 bullets in flight and 60
/// knives. The player stands in the middle with hit points to spare, so strikers walk up and strike and the
/// shooters aim. Without <see cref="Firing"/> the shooters hold their fire and every bullet is one made before
/// the measured frames, so the frames show the steady state; with it, the guns add new bullets as they do in
/// play. Each iteration first replaces the bullets near the end of their life outside the measured frames.
/// <see cref="BulletLife"/> prices one bullet made new, so that the firing frames' bytes can be told apart.
/// </summary>
[MemoryDiagnoser]
public class EnemyStressBenchmark
{
    private const int FramesPerIteration = 60;
    private const int Enemies = 200;
    private const int Bullets = 300;
    private const int Knives = 60;
    private const float Dt = 1f / 60f;

    /// <summary>Enough for a bullet at 0.3 units a frame to reach the player 3 units away and burst.</summary>
    private const int BulletLifeFrames = 20;

    private readonly List<Bullet> bullets = [];
    private readonly List<Bullet> scratch = [];
    private Runtime runtime = null!;
    private ContentLibrary library = null!;

    [Params(false, true)]
    public bool Firing { get; set; }

    /// <summary>With it off, every component of the game's feedback, HUD and effects is switched off, so the
    /// two runs price the feedback's share of a frame.</summary>
    [Params(true, false)]
    public bool Feedback { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var root = ContentFolder.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the benchmark");
        var temp = Path.Combine(Path.GetTempPath(), "knife-orbit-bench", Guid.NewGuid().ToString("N"));
        var options = App.CommandLine.Parse(["run", "--build", "game", "--scene", "level04", "--seconds", "1", "--seed", "3", "--content", root,
            "--prefs", Path.Combine(temp, "prefs.json"), "--analytics", Path.Combine(temp, "a.jsonl"), "--reports", Path.Combine(temp, "r.jsonl")]);
        var session = GameSetup.Compose(options, TextWriter.Null, root);
        runtime = session.Runtime;
        library = session.Library;
        runtime.LoadSceneNow(session.StartIndex);

        var player = runtime.FindWithTag(GameConstants.TagPlayer)!;
        player.Transform.Position = new Vector3(0, 0, 30);
        typeof(Health).GetField("maxHealth", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(player.GetComponent<Health>(), 1_000_000);

        Crowd();
        SwitchFeedback();
        for (var i = 0; i < 120; i++)
        {
            runtime.Frame(Dt);
        }
    }

    [IterationSetup]
    public void RefreshBullets()
    {
        BenchLevel.RefreshBullets(runtime, bullets, scratch, Bullets);

        SwitchFeedback();

        // The destructions and the new bullets' first frame happen before the measured frames.
        runtime.Frame(Dt);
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

    /// <summary>
    /// One bullet made new by hand and shot at the player from 3 units away, over the frames of its flight and
    /// its burst: with the guns held the scene itself allocates nothing, so the bytes are what a bullet costs,
    /// against which the firing frames' bytes can be set.
    /// </summary>
    [Benchmark(Description = "a bullet's life")]
    [InvocationCount(1)]
    public void BulletLife()
    {
        var player = runtime.FindWithTag(GameConstants.TagPlayer)!.Transform.Position;
        var from = player + new Vector3(3, 1.2f, 0);
        var o = ObjectPooler.Instance.SpawnObject(GameConstants.PoolBullet, from,
            MathUtil.LookRotation(player + new Vector3(0, 1.2f, 0) - from));
        o.GetComponent<Bullet>()!.PrepareBullet();
        for (var i = 0; i < BulletLifeFrames; i++)
        {
            runtime.Frame(Dt);
        }
    }

    private void SwitchFeedback()
    {
        if (Feedback)
        {
            return;
        }

        foreach (var c in runtime.Components)
        {
            var space = c.GetType().Namespace ?? string.Empty;
            if (space is "KnifeOrbit.Game.Feedback" or "KnifeOrbit.Game.Hud" or "KnifeOrbit.Game.Looks" or "KnifeOrbit.Platform.Effects")
            {
                c.Enabled = false;
            }
        }
    }

    private void Crowd()
    {
        var striking = library.LoadTemplate("striking-enemy");
        var shooting = library.LoadTemplate("shooting-enemy");
        var knife = library.LoadTemplate("knife");
        var existing = new List<Enemy>();
        runtime.FindAll(existing);
        var made = existing.Count;
        for (var i = 0; made < Enemies; i++)
        {
            var o = runtime.Instantiate(i % 2 == 1 ? shooting : striking);
            o.Transform.Position = new Vector3(-10.5f + ((i % 10) * 2.3f), 0, 8f + ((i / 10) * 2.1f));
            made++;
        }

        if (!Firing)
        {
            // The level's own shooters hold their fire too.
            var shooters = new List<ShootingEnemy>();
            runtime.FindAll(shooters);
            var attackRadius = typeof(ShootingEnemy).GetField("attackRadius", BindingFlags.Instance | BindingFlags.NonPublic)!;
            foreach (var shooter in shooters)
            {
                attackRadius.SetValue(shooter, 0f);
            }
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
