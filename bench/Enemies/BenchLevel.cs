using System.Reflection;
using KnifeOrbit.App;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform;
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
}
