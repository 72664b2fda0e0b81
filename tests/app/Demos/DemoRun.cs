using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Tests.Demos;

/// <summary>A scene of the demos build from the real content folder, with keys the test holds and presses.</summary>
internal sealed class DemoRun : IInputDevice
{
    private readonly HashSet<Key> held = [];

    public DemoRun(string scene)
    {
        // Composed as the command line does, so that the animators find their controllers.
        var root = ContentFolder.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the tests");
        var scratch = Path.Combine(Path.GetTempPath(), "knife-orbit-tests", "demos");
        var options = App.CommandLine.Parse(["run", "--build", "demos", "--scene", scene, "--seconds", "1", "--seed", "7", "--content", root,
            "--prefs", Path.Combine(scratch, "prefs.json"), "--analytics", Path.Combine(scratch, "analytics.jsonl"), "--reports", Path.Combine(scratch, "reports.jsonl")]);
        var session = GameSetup.Compose(options, TextWriter.Null, root);
        Runtime = session.Runtime;
        Runtime.Log.AddSink(Log);
        Runtime.Input.Device = this;
        Runtime.LoadSceneNow(session.StartIndex);
    }

    public Runtime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    public void Hold(Key key) => held.Add(key);

    public void Release(Key key) => held.Remove(key);

    public void Seconds(double seconds)
    {
        var end = Runtime.Time.NowPrecise + seconds - 1e-9;
        while (Runtime.Time.NowPrecise < end)
        {
            Runtime.Frame(1 / 60f);
        }
    }

    /// <summary>Key down for one frame, up for the next.</summary>
    public void Tap(Key key)
    {
        held.Add(key);
        Runtime.Frame(1 / 60f);
        held.Remove(key);
        Runtime.Frame(1 / 60f);
    }

    /// <summary>Time of the first log line with this text, or null.</summary>
    public double? TimeOf(string text) => Log.Entries.FirstOrDefault(e => e.Text == text) is { Text: not null } e ? e.Time : null;

    public void Sample(RawInput raw, double gameTime)
    {
        foreach (var k in Enum.GetValues<Key>())
        {
            raw.SetKey(k, held.Contains(k));
        }
    }

    /// <summary>Leaves the scene, so that the bars' static channels hold nothing of it.</summary>
    public void Close() => Runtime.LoadSceneNow(0);
}
