using System.Numerics;
using System.Reflection;
using KnifeOrbit.App;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Bench.Render;

/// <summary>
/// A level from its files (level04 unless named), composed as the command line does, with extra enemies (half
/// striking, half shooting) in rows ahead of and behind the player, who stands among them with hit points to
/// spare; on level04 the player is first moved into its middle. With the autopilot the player walks the level
/// instead. Seeded, and advanced by fixed frames, so that two builds show the same scene.
/// </summary>
internal static class RenderScene
{
    public const float Dt = 1f / 60f;

    public static Runtime Compose(int extraEnemies, int settleFrames) => Compose("level04", extraEnemies, settleFrames, false);

    public static Runtime Compose(string scene, int extraEnemies, int settleFrames, bool autopilot)
    {
        var root = ContentFolder.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the benchmark");
        var temp = Path.Combine(Path.GetTempPath(), "knife-orbit-bench", Guid.NewGuid().ToString("N"));
        string[] args = ["run", "--build", "game", "--scene", scene, "--seconds", "1", "--seed", "3", "--content", root,
            "--prefs", Path.Combine(temp, "prefs.json"), "--analytics", Path.Combine(temp, "a.jsonl"), "--reports", Path.Combine(temp, "r.jsonl")];
        var options = App.CommandLine.Parse(autopilot ? [.. args, "--autopilot"] : args);
        var session = GameSetup.Compose(options, TextWriter.Null, root);
        var runtime = session.Runtime;
        runtime.LoadSceneNow(session.StartIndex);

        var player = runtime.FindWithTag(GameConstants.TagPlayer)!;
        if (scene == "level04")
        {
            player.Transform.Position = new Vector3(0, 0, 30);
        }

        var at = player.Transform.Position;
        typeof(Health).GetField("maxHealth", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(player.GetComponent<Health>(), 1_000_000);

        var striking = session.Library.LoadTemplate("striking-enemy");
        var shooting = session.Library.LoadTemplate("shooting-enemy");
        for (var i = 0; i < extraEnemies; i++)
        {
            var o = runtime.Instantiate(i % 2 == 1 ? shooting : striking);
            o.Transform.Position = at + new Vector3(-10.5f + ((i % 10) * 2.3f), 0, -22f + ((i / 10) * 2.1f));
        }

        for (var i = 0; i < settleFrames; i++)
        {
            runtime.Frame(Dt);
        }

        return runtime;
    }
}
