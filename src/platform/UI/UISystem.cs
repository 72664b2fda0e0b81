namespace KnifeOrbit.Platform.UI;

/// <summary>
/// The UI of one runtime: its active canvases and the pointer's hit-testing against their buttons. The pass runs
/// once a frame of either kind, in its own phase (<see cref="FramePhase.UIPointer"/>), before the physics steps
/// and the every-frame moments: a press on a button is known before anything steers with the pointer. A click plays
/// <see cref="ClickSound"/> through the audio service, when there is one. After the pointer, the topmost
/// <see cref="FocusGroup"/> takes the keys and the gamepad's buttons (see there).
/// </summary>
public sealed class UISystem : IRuntimeSystem, IFrameSystem
{
    private Runtime? runtime;
    private readonly List<Canvas> canvases = [];
    private readonly List<ScreenRect> scratch = [];
    private readonly List<FocusGroup> groups = [];
    private long updatedFrame = -1;
    private System.Numerics.Vector2 stickBefore;
    private System.Numerics.Vector2 pointerBefore = new(float.NaN);

    /// <summary>The button a press began on, until the pointer is released.</summary>
    public Button? PressedButton { get; private set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The group that takes the keys: the last one opened that is still open.</summary>
    public FocusGroup? TopGroup => groups.Count > 0 ? groups[^1] : null;

    /// <summary>The focused button of the topmost group, drawn with a ring.</summary>
    public Button? FocusedButton => TopGroup?.Focused;

    /// <summary>Whether Esc belongs to the scene's UI (a page with a back button) rather than the host's pause menu.</summary>
    public bool TakesEscape => TopGroup is { HasBack: true };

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

    public FramePhase Phase => FramePhase.UIPointer;

    public void RunPhase(float deltaTime) => Update();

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
                input.PointerCapturedByUI = true;
            }
            else
            {
                // A new press elsewhere is free, even one frame after a captured press was released.
                PressedButton = null;
                input.PointerCapturedByUI = false;
            }
        }
        else if (input.PointerReleased)
        {
            var pressed = PressedButton;
            PressedButton = null;
            if (pressed is not null && SceneEntity.Exists(pressed) && pressed.IsActive && pressed.Interactable
                && pressed.GetComponent<ScreenRect>() is { } rect && rect.GetScreenRect().Contains(input.PointerPosition))
            {
                Press(pressed);
            }
        }
        else if (!input.PointerHeld)
        {
            PressedButton = null;
        }

        if (TopGroup is { } group)
        {
            Navigate(group, input);
        }
    }

    /// <summary>A press of the button as a click: its sound, then its click list, a failure reported and contained.</summary>
    public void Press(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (ClickSound.Length > 0)
        {
            Runtime.Services.Find<Audio.IAudioService>()?.Play(ClickSound);
        }

        try
        {
            button.Click();
        }
        catch (Exception e)
        {
            Runtime.ReportFailure(button, e);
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

    internal void Register(FocusGroup group)
    {
        groups.Remove(group);
        groups.Add(group);
    }

    internal void Unregister(FocusGroup group) => groups.Remove(group);

    private const float StickThreshold = 0.6f;

    private void Navigate(FocusGroup group, InputState input)
    {
        var screen = input.ScreenSize;
        group.EnsureFocus();

        // A pointer moving over a button focuses it; one resting where a page opens leaves the default alone.
        var pointer = input.PointerPosition;
        if (!float.IsNaN(pointerBefore.X) && pointer != pointerBefore && ButtonAt(pointer) is { } hovered)
        {
            group.Focus(hovered);
        }

        pointerBefore = pointer;
        if (input.PointerPressed && PressedButton is { } pressed)
        {
            group.Focus(pressed);
        }

        var stick = input.Stick;
        var stickPush = StickPush(stick, stickBefore);
        stickBefore = stick;
        if (input.KeyPressed(Key.Tab))
        {
            group.Step(input.KeyHeld(Key.LeftShift) ? -1 : 1);
        }

        var way = stickPush;
        way += Pressed(input, Key.Up, Key.W, Key.PadUp) ? -System.Numerics.Vector2.UnitY : default;
        way += Pressed(input, Key.Down, Key.S, Key.PadDown) ? System.Numerics.Vector2.UnitY : default;
        way += Pressed(input, Key.Left, Key.A, Key.PadLeft) ? -System.Numerics.Vector2.UnitX : default;
        way += Pressed(input, Key.Right, Key.D, Key.PadRight) ? System.Numerics.Vector2.UnitX : default;
        if (way != System.Numerics.Vector2.Zero)
        {
            group.MoveTowards(System.Numerics.Vector2.Normalize(way), screen);
        }

        if (Pressed(input, Key.Enter, Key.Space, Key.PadA) && group.EnsureFocus() is { } focused)
        {
            Press(focused);
        }
        else if (Pressed(input, Key.Escape, Key.Backspace, Key.PadB))
        {
            if (group.Back is { } back && group.HasBack)
            {
                Press(back);
            }
        }
    }

    private static bool Pressed(InputState input, Key a, Key b, Key c) => input.KeyPressed(a) || input.KeyPressed(b) || input.KeyPressed(c);

    // The stick counts once each time it is pushed past the threshold: a screen direction, y downwards.
    private static System.Numerics.Vector2 StickPush(System.Numerics.Vector2 stick, System.Numerics.Vector2 before)
    {
        static int Way(System.Numerics.Vector2 s) =>
            MathF.Abs(s.Y) >= MathF.Abs(s.X)
                ? (s.Y >= StickThreshold ? 1 : s.Y <= -StickThreshold ? 2 : 0)
                : (s.X <= -StickThreshold ? 3 : s.X >= StickThreshold ? 4 : 0);

        var now = Way(stick);
        return now == Way(before) ? default : now switch
        {
            1 => -System.Numerics.Vector2.UnitY,
            2 => System.Numerics.Vector2.UnitY,
            3 => -System.Numerics.Vector2.UnitX,
            4 => System.Numerics.Vector2.UnitX,
            _ => default,
        };
    }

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
