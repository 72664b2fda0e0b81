namespace KnifeOrbit.Testing;

/// <summary>A runtime over scenes made in code, with the systems the test names and its log kept in memory.</summary>
public sealed class TestWorld
{
    public TestWorld(CodeSceneSource scenes, params IRuntimeSystem[] systems)
        : this(scenes, 1, systems)
    {
    }

    public TestWorld(CodeSceneSource scenes, int seed, params IRuntimeSystem[] systems)
    {
        Runtime = new Runtime(scenes, seed);
        Runtime.Log.AddSink(Log);
        Runtime.Install(systems);
        Runtime.LoadSceneNow(0);
    }

    public TestWorld(Action<Runtime, List<SceneObject>> scene, params IRuntimeSystem[] systems)
        : this(new CodeSceneSource().Add("test", scene), 1, systems)
    {
    }

    public Runtime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>One physics step per frame by default, which keeps journals easy to read.</summary>
    public void Frames(int count, float dt = 0.02f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(dt);
        }
    }

    /// <summary>Runs frames until game time has advanced by at least the given seconds.</summary>
    public void Seconds(double seconds, float dt = 1f / 60f)
    {
        var end = Runtime.Time.NowPrecise + seconds - 1e-9;
        while (Runtime.Time.NowPrecise < end)
        {
            Runtime.Frame(dt);
        }
    }

    /// <summary>Makes an object with components that is not yet live; scene builders add it to the roots.</summary>
    public static SceneObject Object(Runtime runtime, string name, params Component[] components)
    {
        var o = new SceneObject(runtime, name);
        foreach (var c in components)
        {
            o.AddComponent(c);
        }

        return o;
    }

    public static SceneObject Object(Runtime runtime, string name, Transform? parent = null)
    {
        var o = new SceneObject(runtime, name);
        o.Transform.SetParent(parent, keepWorldPlacement: false);
        return o;
    }
}
