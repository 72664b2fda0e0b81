using KnifeOrbit.Platform;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Tests.Demos;

/// <summary>A scene of the demos build from the real content folder, with keys the test holds and presses.</summary>
internal sealed class DemoRun : IInputDevice
{
    private readonly HashSet<Key> held = [];

    public DemoRun(string scene)
    {
        var root = ContentFolder.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the tests");
        var library = new ContentLibrary(new ContentFolder(root), GameSetup.CreateRegistry());
        var build = library.LoadBuild("demos");
        Runtime = new Runtime(new ContentSceneSource(library, build), seed: 7);
        Runtime.Log.AddSink(Log);
        Runtime.Input.Device = this;
        Runtime.LoadSceneNow(Runtime.Scenes.IndexOf(scene));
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
