/*
 * Drives a real Runtime with input that a test sets by hand. The constructor makes the rig the
 * input device and loads the scene that the callback builds; afterwards the test changes Pointer,
 * Down, Stick or the keys, and each frame copies them into the runtime through Sample. The static
 * helpers build the canvas and rectangles for those scenes.
 */
using System.Numerics;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Platform.Tests.UI;

/// <summary>A runtime with one code-built scene and a pointer and keys the test moves by hand.</summary>
internal sealed class UIRig : IInputDevice
{
    /// <summary>
    /// Keys stay held over any number of frames until the test lets them go.
    /// </summary>
    private readonly HashSet<Key> keys = [];

    public UIRig(Action<Runtime, List<SceneObject>> build)
    {
        Runtime = new Runtime(new CodeSceneSource().Add("ui", build));
        Runtime.Input.Device = this;
        // The log sink is attached before the scene loads, so warnings raised while loading are
        // kept too.
        Log = new MemoryLogSink();
        Runtime.Log.AddSink(Log);
        Runtime.Install(new UISystem());
        Runtime.LoadSceneNow(0);
    }

    public Runtime Runtime { get; }

    public MemoryLogSink Log { get; }

    public Vector2 Pointer { get; set; }

    public bool Down { get; set; }

    public Vector2 Stick { get; set; }

    /// <summary>
    /// The object joins the scene only through its parent; nothing is added to the roots here,
    /// unlike in NewCanvas.
    /// </summary>
    public static SceneObject Rect(Runtime runtime, string name, SceneObject? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(runtime, name);
        o.Transform.SetParent(parent?.Transform, keepWorldPlacement: false);
        var r = o.AddComponent<ScreenRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.Position = position;
        r.Size = size;
        return o;
    }

    public static SceneObject Centered(Runtime runtime, string name, SceneObject? parent, Vector2 position, Vector2 size) =>
        Rect(runtime, name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, size);

    public static SceneObject NewCanvas(Runtime runtime, List<SceneObject> roots)
    {
        var canvas = new SceneObject(runtime, "Canvas");
        canvas.AddComponent<Canvas>();
        roots.Add(canvas);
        return canvas;
    }

    public void Key(Key key, bool down)
    {
        if (down)
        {
            keys.Add(key);
        }
        else
        {
            keys.Remove(key);
        }
    }

    public void Frame() => Runtime.Frame(1 / 60f);

    /// <summary>
    /// Begins a new press only if Down was false in the last frame; otherwise the frame is sampled
    /// as a drag to p.
    /// </summary>
    public void PressAt(Vector2 p)
    {
        Pointer = p;
        Down = true;
        Frame();
    }

    public void MoveTo(Vector2 p)
    {
        Pointer = p;
        Frame();
    }

    public void Release()
    {
        Down = false;
        Frame();
    }

    public void Sample(RawInput raw, double gameTime)
    {
        raw.PointerPosition = Pointer;
        raw.PointerDown = Down;
        raw.Stick = Stick;
        // Every key is written on every sample, so one that was let go is cleared and not left
        // down from an earlier frame.
        foreach (var k in Enum.GetValues<Key>())
        {
            raw.SetKey(k, keys.Contains(k));
        }
    }
}
