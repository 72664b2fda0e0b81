namespace KnifeOrbit.Platform.UI;

/// <summary>
/// Makes a panel or page work from the keyboard and a gamepad. Its buttons are the active, interactable
/// <see cref="Button"/>s in its object's tree, in hierarchy order. While it is the topmost group one of them
/// has the focus, drawn with a ring: arrows, WASD, the d-pad and the stick move it to the nearest button that
/// way, Tab and Shift+Tab to the next and previous; Enter, Space and the pad's A press it; Esc and the pad's B
/// press <see cref="Back"/>. A press from a key is the button's own click, as the pointer's is.
/// </summary>
/// <remarks>
/// Groups stack in the order they become active: the last one opened takes the keys, and the one under it
/// gets them back when it closes. The focus starts on the first active button of <c>preferred</c> (else the
/// first button), chosen when the group is first used rather than when it opens, so that a panel which hides
/// some of its buttons while opening is seen as it ends up.
/// </remarks>
public sealed class FocusGroup : Component
{
    [Setting]
    private List<Button> preferred = [];

    [Setting]
    private Button? back;

    private readonly List<Button> buttons = [];
    private UISystem? ui;

    /// <summary>The button that Esc and the pad's B press; none leaves Esc to the host (the pause menu).</summary>
    public Button? Back
    {
        get => back;
        set => back = value;
    }

    /// <summary>Buttons to focus first, in order of preference; the first usable one wins.</summary>
    public IList<Button> Preferred => preferred;

    /// <summary>The focused button, or null before the group is first used or when it has no usable button.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether Esc has a button to press here.</summary>
    public bool HasBack => back is not null && IsUsable(back);

    /// <summary>Focuses a button of this group (a pointer over it, or a page that knows better); others are ignored.</summary>
    public void Focus(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (IsUsable(button) && Holds(button))
        {
            Focused = button;
        }
    }

    /// <summary>Keeps the focus on a usable button: the one it is on, else the preferred, else the first.</summary>
    internal Button? EnsureFocus()
    {
        if (Focused is { } f && IsUsable(f) && Holds(f))
        {
            return f;
        }

        Focused = null;
        foreach (var p in preferred)
        {
            if (p is not null && IsUsable(p))
            {
                return Focused = p;
            }
        }

        Collect();
        return Focused = buttons.Count > 0 ? buttons[0] : null;
    }

    /// <summary>Moves the focus one step in hierarchy order, round the ends.</summary>
    internal void Step(int direction)
    {
        var current = EnsureFocus();
        Collect();
        if (current is null || buttons.Count == 0)
        {
            return;
        }

        var at = buttons.IndexOf(current);
        Focused = buttons[(((at + direction) % buttons.Count) + buttons.Count) % buttons.Count];
    }

    /// <summary>
    /// Moves the focus to the nearest button whose centre lies that way on the screen (a screen direction,
    /// y downwards), counting distance across the way double; with none that way the focus stays.
    /// </summary>
    internal void MoveTowards(System.Numerics.Vector2 direction, System.Numerics.Vector2 screen)
    {
        var current = EnsureFocus();
        if (current?.GetComponent<ScreenRect>() is not { } from)
        {
            return;
        }

        Collect();
        var origin = from.GetScreenRect(screen).Center;
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b == current || b.GetComponent<ScreenRect>() is not { } rect)
            {
                continue;
            }

            var d = rect.GetScreenRect(screen).Center - origin;
            var along = System.Numerics.Vector2.Dot(d, direction);
            var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            if (along < 1f || across > along * 2f)
            {
                continue;
            }

            var score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        if (best is not null)
        {
            Focused = best;
        }
    }

    protected internal override void Activated() => (ui = Runtime.Require<UISystem>(this)).Register(this);

    protected internal override void Deactivated()
    {
        ui?.Unregister(this);
        Focused = null;
    }

    private static bool IsUsable(Button b) =>
        SceneEntity.Exists(b) && b.IsActive && b.Interactable && b.GetComponent<ScreenRect>() is not null;

    private bool Holds(Button b)
    {
        for (Transform? t = b.Object.Transform; t is not null; t = t.Parent)
        {
            if (t == Object.Transform)
            {
                return true;
            }
        }

        return false;
    }

    private void Collect()
    {
        buttons.Clear();
        Collect(Object);
    }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyRequested)
        {
            return;
        }

        if (o.GetComponent<Button>() is { } b && IsUsable(b))
        {
            buttons.Add(b);
        }

        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).Object);
        }
    }
}
