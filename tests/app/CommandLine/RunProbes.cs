using System.Numerics;

namespace KnifeOrbit.App.Tests.CommandLine;

/// <summary>Counts frames and logs at a set game time; optionally loads another scene or warns.</summary>
public sealed class Ticker : Component
{
    [Setting]
    public float logAt = -1;

    [Setting]
    public string text = "";

    [Setting]
    public string warning = "";

    [Setting]
    public float loadAt = -1;

    [Setting]
    public string loadScene = "";

    [Setting]
    public int step = 1;

    private bool done;
    private bool loaded;

    public int Count { get; private set; }

    protected override void BeforeFirstFrame()
    {
        if (warning.Length > 0)
        {
            Log.Warning(warning);
        }
    }

    protected override void EveryFrame()
    {
        Count += step;
        if (!done && logAt >= 0 && Time.Now >= logAt - 1e-4)
        {
            done = true;
            Log.Info(text);
        }

        if (!loaded && loadAt >= 0 && Time.Now >= loadAt - 1e-4)
        {
            loaded = true;
            Runtime.Scenes.Load(loadScene);
        }
    }
}

/// <summary>A place on the screen that logs the pointer and key W as the frame sees them.</summary>
public sealed class PressProbe : Component, IScreenArea
{
    [Setting]
    public Vector2 center = new(100, 50);

    public Vector2 ScreenCenter => center;

    protected override void EveryFrame()
    {
        if (Input.PointerPressed)
        {
            Log.Info(FormattableString.Invariant($"pressed at {Input.PointerPosition.X},{Input.PointerPosition.Y}"));
        }

        if (Input.PointerReleased)
        {
            Log.Info(FormattableString.Invariant($"released at {Input.PointerPosition.X},{Input.PointerPosition.Y}"));
        }

        if (Input.KeyPressed(Key.W))
        {
            Log.Info("W down");
        }

        if (Input.KeyReleased(Key.W))
        {
            Log.Info("W up");
        }
    }
}

/// <summary>A component whose construction fails: a fault in code, not in content.</summary>
public sealed class Faulty : Component
{
    public Faulty()
    {
        throw new InvalidOperationException("broken on purpose");
    }
}
