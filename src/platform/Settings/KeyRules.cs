namespace KnifeOrbit.Platform.Settings;

/// <summary>
/// Which keys may be bound to what, and how keys and actions are named to the player. The keys the window and
/// the menus always use (Enter, Space, Tab, the arrows, the function keys of the window) are never bound, so
/// that no binding can take away the way back into the settings.
/// </summary>
public static class KeyRules
{
    private static readonly PhysicalKey[] defaults = [PhysicalKey.W, PhysicalKey.A, PhysicalKey.S, PhysicalKey.D, PhysicalKey.Escape];
    private static readonly string[] actionNames = ["Walk up", "Walk left", "Walk down", "Walk right", "Pause"];
    private static readonly string[] displayNames = MakeDisplayNames();
    private static readonly Dictionary<string, PhysicalKey> byName = MakeByName();

    /// <summary>The key each action has until the player binds another, by <see cref="KeyAction"/>.</summary>
    public static ReadOnlySpan<PhysicalKey> Defaults => defaults;

    public static int ActionCount => defaults.Length;

    /// <summary>"Walk up", "Pause"…</summary>
    public static string ActionName(KeyAction action) => actionNames[(int)action];

    /// <summary>The key as its cap reads: "W", "Esc", "7", "F4".</summary>
    public static string DisplayName(PhysicalKey key) => displayNames[(int)key];

    /// <summary>The key of a settings file's name (as <see cref="PhysicalKey"/> spells it, any case).</summary>
    public static bool TryParse(string? name, out PhysicalKey key)
    {
        if (name is not null && byName.TryGetValue(name, out key) && key != PhysicalKey.None)
        {
            return true;
        }

        key = PhysicalKey.None;
        return false;
    }

    public static bool IsWalk(KeyAction action) => action != KeyAction.Pause;

    /// <summary>Why <paramref name="key"/> cannot do <paramref name="action"/>, or null when it may.</summary>
    public static string? Unusable(KeyAction action, PhysicalKey key) => key switch
    {
        PhysicalKey.None => "no key",
        PhysicalKey.Enter => "Enter presses buttons",
        PhysicalKey.Space => "Space presses buttons",
        PhysicalKey.Tab => "Tab moves between buttons",
        PhysicalKey.Backspace => "Backspace goes back",
        PhysicalKey.Backquote => "` opens the console",
        PhysicalKey.F1 => "F1 shows debug drawing",
        PhysicalKey.F5 => "F5 loads the level again",
        PhysicalKey.F11 => "F11 switches full screen",
        PhysicalKey.LeftAlt or PhysicalKey.RightAlt => "Alt is for Alt+Enter",
        PhysicalKey.LeftShift or PhysicalKey.RightShift => "Shift is for Shift+Tab",
        PhysicalKey.Up or PhysicalKey.Down or PhysicalKey.Left or PhysicalKey.Right => "the arrow keys always walk",
        PhysicalKey.Escape when IsWalk(action) => "Esc is kept for the menus",
        _ => null,
    };

    private static string[] MakeDisplayNames()
    {
        var names = Enum.GetNames<PhysicalKey>();
        for (var i = 0; i < names.Length; i++)
        {
            var key = (PhysicalKey)i;
            names[i] = key switch
            {
                >= PhysicalKey.Digit0 and <= PhysicalKey.Digit9 => ((char)('0' + (key - PhysicalKey.Digit0))).ToString(),
                PhysicalKey.None => "—",
                PhysicalKey.Escape => "Esc",
                PhysicalKey.Backquote => "`",
                PhysicalKey.Minus => "-",
                PhysicalKey.Equal => "=",
                PhysicalKey.LeftBracket => "[",
                PhysicalKey.RightBracket => "]",
                PhysicalKey.Backslash => "\\",
                PhysicalKey.Semicolon => ";",
                PhysicalKey.Apostrophe => "'",
                PhysicalKey.Comma => ",",
                PhysicalKey.Period => ".",
                PhysicalKey.Slash => "/",
                PhysicalKey.PageUp => "Page Up",
                PhysicalKey.PageDown => "Page Down",
                PhysicalKey.LeftShift => "Left Shift",
                PhysicalKey.RightShift => "Right Shift",
                PhysicalKey.LeftControl => "Left Ctrl",
                PhysicalKey.RightControl => "Right Ctrl",
                PhysicalKey.LeftAlt => "Left Alt",
                PhysicalKey.RightAlt => "Right Alt",
                _ => names[i],
            };
        }

        return names;
    }

    private static Dictionary<string, PhysicalKey> MakeByName()
    {
        var map = new Dictionary<string, PhysicalKey>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<PhysicalKey>())
        {
            map[key.ToString()] = key;
        }

        return map;
    }
}
