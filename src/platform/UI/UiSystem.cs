namespace KnifeOrbit.Platform.UI;

/// <summary>
/// The UI of one runtime: its active canvases and the pointer's hit-testing against their buttons. In a game
/// frame the pass runs once, on the first of a canvas's every-frame moment and a joystick read, so a press on a
/// button is known before anything steers with the pointer; in a UI frame the frame loop runs it. A click plays
/// <see cref="ClickSound"/> through the audio service, when there is one.
/// </summary>
public sealed class UiSystem : IRuntimeSystem, IUiSystem
{
    private Runtime? runtime;
    private readonly List<Canvas> canvases = [];
    private readonly List<ScreenRect> scratch = [];
    private long updatedFrame = -1;


    /// <summary>The button a press began on, until the pointer is released.</summary>
    public Button? PressedButton { get; private set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The sound every button click plays; empty for none.</summary>
    public string ClickSound { get; set; } = "click";

    private Runtime Runtime => runtime ?? throw new InvalidOperationException("The UI is not installed in a runtime.");

    void IRuntimeSystem.Install(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Appends the rectangles of the active canvases' UI in drawing order: canvases in creation order, each
    /// depth first in child order. Later entries lie on top.
    /// </summary>
    public void CollectRects(List<ScreenRect> into)
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            Collect(canvases[i].Object, into);
        }
    }

    /// <summary>The topmost active, interactable button under a screen point.</summary>
    public Button? ButtonAt(System.Numerics.Vector2 point) => HitAt(point, out var button) ? button : null;

    /// <summary>
    /// Whether a press at the point belongs to the UI: the topmost button or pointer-blocking image under it
    /// (the button, if that is what was hit, in <paramref name="button"/>).
    /// </summary>
    public bool HitAt(System.Numerics.Vector2 point, out Button? button)
    {
        button = null;
        scratch.Clear();
        CollectRects(scratch);
        var screen = Runtime.Input.ScreenSize;
        for (var i = scratch.Count - 1; i >= 0; i--)
        {
            var rect = scratch[i];
            var isButton = rect.GetComponent<Button>() is { IsActive: true, Interactable: true };
            var blocks = rect.GetComponent<Image>() is { IsActive: true, BlocksPointer: true };
            if ((isButton || blocks) && rect.GetScreenRect(screen).Contains(point))
            {
                button = isButton ? rect.GetComponent<Button>() : null;
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs the pointer's hit-testing for this frame, once.</summary>
    public void Update()
    {
        var frame = Runtime.PassCount;
        if (frame == updatedFrame)
        {
            return;
        }

        updatedFrame = frame;
        var input = Runtime.Input;
        if (input.PointerPressed)
        {
            if (HitAt(input.PointerPosition, out var button))
            {
                PressedButton = button;
                input.PointerCapturedByUi = true;
            }
            else
            {
                // A new press elsewhere is free, even one frame after a captured press was released.
                PressedButton = null;
                input.PointerCapturedByUi = false;
            }
        }
        else if (input.PointerReleased)
        {
            var pressed = PressedButton;
            PressedButton = null;
            if (pressed is not null && SceneEntity.Exists(pressed) && pressed.IsActive && pressed.Interactable
                && pressed.GetComponent<ScreenRect>() is { } rect && rect.GetScreenRect().Contains(input.PointerPosition))
            {
                if (ClickSound.Length > 0)
                {
                    Runtime.Services.Find<Audio.IAudioService>()?.Play(ClickSound);
                }

                try
                {
                    pressed.Click();
                }
                catch (Exception e)
                {
                    Runtime.ReportFailure(pressed, e);
                }
            }
        }
        else if (!input.PointerHeld)
        {
            PressedButton = null;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas))
        {
            return;
        }

        var at = canvases.Count;
        while (at > 0 && canvases[at - 1].CreationIndex > canvas.CreationIndex)
        {
            at--;
        }

        canvases.Insert(at, canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    private static void Collect(SceneObject o, List<ScreenRect> into)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyRequested)
        {
            return;
        }

        if (o.GetComponent<ScreenRect>() is { } rect)
        {
            into.Add(rect);
        }

        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).Object, into);
        }
    }
}
