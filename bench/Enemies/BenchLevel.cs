using System.Numerics;
using System.Reflection;
using KnifeOrbit.App;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Bench.Enemies;

/// <summary>A level from the shipped files, composed as the command line composes a headless run.</summary>
internal static class BenchLevel
{
    private static readonly FieldInfo maxHealth =
        typeof(Health).GetField("maxHealth", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static (Runtime Runtime, ContentLibrary Library) Load(string scene, int seed = 3)
    {
        var root = ContentFolder.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the benchmark");
        var temp = Path.Combine(Path.GetTempPath(), "knife-orbit-bench", Guid.NewGuid().ToString("N"));
        var options = App.CommandLine.Parse(["run", "--build", "game", "--scene", scene, "--seconds", "1", "--seed", $"{seed}", "--content", root,
            "--prefs", Path.Combine(temp, "prefs.json"), "--analytics", Path.Combine(temp, "a.jsonl"), "--reports", Path.Combine(temp, "r.jsonl")]);
        var session = GameSetup.Compose(options, TextWriter.Null, root);
        session.Runtime.LoadSceneNow(session.StartIndex);
        return (session.Runtime, session.Library);
    }

    /// <summary>Gives every hit point holder in the scene so many that nothing dies while it is measured; to be
    /// called before their first frame, which is when they take their hit points.</summary>
    public static void Immortal(Runtime runtime)
    {
        var all = new List<Health>();
        runtime.FindAll(all);
        foreach (var h in all)
        {
            maxHealth.SetValue(h, 1_000_000);
        }
    }

    /// <summary>
    /// Keeps <paramref name="count"/> bullets in flight: those near the end of their life are destroyed and new ones
    /// fired up and away from everything, so that they fly their whole life. The destructions take effect, and the
    /// new bullets have their first frame, in the caller's next frame.
    /// </summary>
    public static void RefreshBullets(Runtime runtime, List<Bullet> bullets, List<Bullet> scratch, int count)
    {
        bullets.RemoveAll(b => !SceneEntity.Exists(b) || b.RemainingLifeTime < 3f);
        scratch.Clear();
        runtime.FindAll(scratch);
        foreach (var b in scratch)
        {
            if (b.RemainingLifeTime < 3f)
            {
                runtime.Destroy(b.Object);
            }
        }

        var pooler = ObjectPooler.Instance;
        var random = runtime.Random;
        while (bullets.Count < count)
        {
            // Up and away from everything, so that they fly their whole life.
            var from = new Vector3(random.Range(-11f, 11f), 3f, random.Range(0f, 50f));
            var up = Vector3.Normalize(new Vector3(random.Range(-0.3f, 0.3f), 1f, random.Range(-0.3f, 0.3f)));
            var o = pooler.SpawnObject(GameConstants.PoolBullet, from, MathUtil.LookRotation(up));
            var b = o.GetComponent<Bullet>()!;
            b.PrepareBullet();
            bullets.Add(b);
        }
    }
}
