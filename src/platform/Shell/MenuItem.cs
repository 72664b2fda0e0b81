using System.Globalization;

namespace KnifeOrbit.Platform.Shell;

/// <summary>One line of a menu: an action, a toggle or a slider, reading and writing its value through the
/// delegates it was made with, so the menu never holds a copy that could go stale.</summary>
public sealed class MenuItem
{
    private readonly Action? run;
    private readonly Func<bool>? getFlag;
    private readonly Action<bool>? setFlag;
    private readonly Func<float>? getAmount;
    private readonly Action<float>? setAmount;
    private long refusedAt = long.MinValue;
    private Func<bool>? enabled;
    private Func<string>? detail;
    private string valueText = string.Empty;
    private float shownAmount = float.NaN;
    private int shownFlag = -1;
    private IReadOnlyList<string> choices = [];
    private Func<int>? getChoice;
    private Action<int>? setChoice;
    private Func<string>? keyName;

    private MenuItem(string label, MenuItemKind kind, Action? run, Func<bool>? getFlag, Action<bool>? setFlag, Func<float>? getAmount, Action<float>? setAmount, float step)
    {
        Label = label;
        Kind = kind;
        this.run = run;
        this.getFlag = getFlag;
        this.setFlag = setFlag;
        this.getAmount = getAmount;
        this.setAmount = setAmount;
        Step = step;
    }

    public string Label { get; }

    public MenuItemKind Kind { get; }

    /// <summary>How far one left or right press moves a slider.</summary>
    public float Step { get; }

    /// <summary>A locked item shows but cannot be chosen.</summary>
    public bool IsEnabled => enabled?.Invoke() ?? true;

    /// <summary>A line shown under the label (a best time, what unlocks a look); empty when there is none.</summary>
    public string Detail => detail?.Invoke() ?? string.Empty;

    /// <summary>Whether the item was given a detail line, shown or empty at the moment.</summary>
    public bool HasDetail => detail is not null;

    /// <summary>The heading the item is shown under on a page of stations; empty for a plain button.</summary>
    public string Group { get; private set; } = string.Empty;

    /// <summary>Small marks drawn with the item, lit or not.</summary>
    public IReadOnlyList<MenuIcon> Icons { get; private set; } = [];

    public bool Flag => getFlag?.Invoke() ?? false;

    public float Amount => getAmount?.Invoke() ?? 0f;

    /// <summary>
    /// How far the detail is pushed sideways, in font heights, while it shakes after <see cref="Refuse"/>: a
    /// fading wobble of about a third of a second, on the wall clock since the game may stand still.
    /// </summary>
    public float Shake
    {
        get
        {
            if (!IsShaking)
            {
                return 0f;
            }

            var elapsed = Environment.TickCount64 - refusedAt;
            var left = 1f - (elapsed / (float)RefuseMilliseconds);
            return 0.35f * left * PortableMath.Sin(elapsed * 0.07f);
        }
    }

    /// <summary>True for the moment after <see cref="Refuse"/> in which the value shakes.</summary>
    public bool IsShaking => refusedAt != long.MinValue && Environment.TickCount64 - refusedAt is >= 0 and < RefuseMilliseconds;

    private const int RefuseMilliseconds = 360;

    /// <summary>The value as shown beside the label ("On", "80 %"); empty for an action. Rebuilt only on change.</summary>
    public string ValueText
    {
        get
        {
            switch (Kind)
            {
                case MenuItemKind.Toggle:
                    var flag = Flag ? 1 : 0;
                    if (flag != shownFlag)
                    {
                        shownFlag = flag;
                        valueText = flag == 1 ? "On" : "Off";
                    }

                    break;
                case MenuItemKind.Choice:
                    var at = Math.Clamp(getChoice!(), 0, choices.Count - 1);
                    valueText = choices[at];
                    break;
                case MenuItemKind.Key:
                    valueText = keyName!();
                    break;
                case MenuItemKind.Slider:
                    var amount = Amount;
                    if (amount != shownAmount)
                    {
                        shownAmount = amount;
                        valueText = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(amount * 100f):0} %");
                    }

                    break;
            }

            return valueText;
        }
    }

    public static MenuItem Action(string label, Action run)
    {
        ArgumentNullException.ThrowIfNull(run);
        return new(label, MenuItemKind.Action, run, null, null, null, null, 0f);
    }

    /// <summary>Marks a choice that could not be made: the detail (a price) shakes for a moment.</summary>
    public void Refuse() => refusedAt = Environment.TickCount64;

    public static MenuItem Toggle(string label, Func<bool> get, Action<bool> set)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return new(label, MenuItemKind.Toggle, null, get, set, null, null, 0f);
    }

    public static MenuItem Slider(string label, Func<float> get, Action<float> set, float step = 0.1f)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(step);
        return new(label, MenuItemKind.Slider, null, null, null, get, set, step);
    }

    /// <summary>A value among <paramref name="names"/> (shown as written), read and written as its index.</summary>
    public static MenuItem Choice(string label, IReadOnlyList<string> names, Func<int> get, Action<int> set)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentOutOfRangeException.ThrowIfZero(names.Count);
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return new(label, MenuItemKind.Choice, null, null, null, null, null, 0f) { choices = names, getChoice = get, setChoice = set };
    }

    /// <summary>
    /// A bound key, shown by <paramref name="name"/> (a text already made); choosing it runs <paramref name="listen"/>,
    /// which readies the menu for the next key.
    /// </summary>
    public static MenuItem Key(string label, Func<string> name, Action listen)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(listen);
        return new(label, MenuItemKind.Key, listen, null, null, null, null, 0f) { keyName = name };
    }

    /// <summary>
    /// Gives the item what a page of stations or of choices shows: its heading, whether it may be chosen, a line
    /// under it and its marks. The delegates are read every drawn frame, so they return texts already made.
    /// </summary>
    public MenuItem With(string group = "", Func<bool>? isEnabled = null, Func<string>? detailText = null, IReadOnlyList<MenuIcon>? icons = null)
    {
        ArgumentNullException.ThrowIfNull(group);
        Group = group;
        enabled = isEnabled;
        detail = detailText;
        Icons = icons ?? [];
        return this;
    }

    /// <summary>Confirm on this item: runs an action, flips a toggle; a slider has nothing to confirm; a locked item does nothing.</summary>
    public void Choose()
    {
        if (!IsEnabled)
        {
            return;
        }

        switch (Kind)
        {
            case MenuItemKind.Action or MenuItemKind.Key:
                run!();
                break;
            case MenuItemKind.Toggle:
                setFlag!(!Flag);
                break;
            case MenuItemKind.Choice:
                Adjust(1);
                break;
        }
    }

    /// <summary>Left (−1) or right (+1): a toggle flips, a slider steps within [0, 1], a choice moves round its values.</summary>
    public void Adjust(int direction)
    {
        switch (Kind)
        {
            case MenuItemKind.Choice:
                var n = choices.Count;
                setChoice!((((getChoice!() + Math.Sign(direction)) % n) + n) % n);
                break;
            case MenuItemKind.Toggle:
                setFlag!(!Flag);
                break;
            case MenuItemKind.Slider:
                // Step from the grid point, so that 0.35 goes to 0.4 and 0.3 rather than 0.45 and 0.25.
                var steps = MathF.Round(Amount / Step, 3);
                var next = direction > 0 ? MathF.Floor(steps) + 1 : MathF.Ceiling(steps) - 1;
                SetAmount(next * Step);
                break;
        }
    }

    public void SetAmount(float amount)
    {
        if (Kind == MenuItemKind.Slider)
        {
            setAmount!(Math.Clamp(amount, 0f, 1f));
        }
    }
}
