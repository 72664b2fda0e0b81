/*
 * Translates between PhysicalKey and the window library's key codes through one array, indexed by
 * the numeric value of PhysicalKey. MakeCodes fills the array once, when the class is initialised;
 * Code then reads it by index and Of searches it for the reverse direction. A key that MakeCodes
 * leaves out keeps code 0.
 */
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>The window's key codes of the keys a player can bind, both ways.</summary>
internal static class DesktopKeys
{
    private static readonly KeyboardKey[] codes = MakeCodes();

    public static KeyboardKey Code(PhysicalKey key) => codes[(int)key];

    /// <summary>The bindable key of a window key code; <see cref="PhysicalKey.None"/> for one that is not.</summary>
    public static PhysicalKey Of(KeyboardKey code)
    {
        // The search skips index 0, and the first match wins, so if two keys shared a code, the
        // lower one would be returned.
        for (var i = 1; i < codes.Length; i++)
        {
            if (codes[i] == code)
            {
                return (PhysicalKey)i;
            }
        }

        return PhysicalKey.None;
    }

    private static KeyboardKey[] MakeCodes()
    {
        // The length is the number of enum members, so each PhysicalKey value has to be below that
        // count, or indexing by it throws.
        var codes = new KeyboardKey[Enum.GetValues<PhysicalKey>().Length];
        for (var key = PhysicalKey.A; key <= PhysicalKey.Z; key++)
        {
            // Relies on both enums listing the letters in one unbroken run: C is A + 2 in each.
            codes[(int)key] = KeyboardKey.A + (key - PhysicalKey.A);
        }

        for (var key = PhysicalKey.Digit0; key <= PhysicalKey.Digit9; key++)
        {
            codes[(int)key] = KeyboardKey.Zero + (key - PhysicalKey.Digit0);
        }

        for (var key = PhysicalKey.F1; key <= PhysicalKey.F12; key++)
        {
            codes[(int)key] = KeyboardKey.F1 + (key - PhysicalKey.F1);
        }

        (PhysicalKey Key, KeyboardKey Code)[] others =
        [
            (PhysicalKey.Up, KeyboardKey.Up),
            (PhysicalKey.Down, KeyboardKey.Down),
            (PhysicalKey.Left, KeyboardKey.Left),
            (PhysicalKey.Right, KeyboardKey.Right),
            (PhysicalKey.Space, KeyboardKey.Space),
            (PhysicalKey.Enter, KeyboardKey.Enter),
            (PhysicalKey.Escape, KeyboardKey.Escape),
            (PhysicalKey.Tab, KeyboardKey.Tab),
            (PhysicalKey.Backspace, KeyboardKey.Backspace),
            (PhysicalKey.Backquote, KeyboardKey.Grave),
            (PhysicalKey.Minus, KeyboardKey.Minus),
            (PhysicalKey.Equal, KeyboardKey.Equal),
            (PhysicalKey.LeftBracket, KeyboardKey.LeftBracket),
            (PhysicalKey.RightBracket, KeyboardKey.RightBracket),
            (PhysicalKey.Backslash, KeyboardKey.Backslash),
            (PhysicalKey.Semicolon, KeyboardKey.Semicolon),
            (PhysicalKey.Apostrophe, KeyboardKey.Apostrophe),
            (PhysicalKey.Comma, KeyboardKey.Comma),
            (PhysicalKey.Period, KeyboardKey.Period),
            (PhysicalKey.Slash, KeyboardKey.Slash),
            (PhysicalKey.Insert, KeyboardKey.Insert),
            (PhysicalKey.Delete, KeyboardKey.Delete),
            (PhysicalKey.Home, KeyboardKey.Home),
            (PhysicalKey.End, KeyboardKey.End),
            (PhysicalKey.PageUp, KeyboardKey.PageUp),
            (PhysicalKey.PageDown, KeyboardKey.PageDown),
            (PhysicalKey.LeftShift, KeyboardKey.LeftShift),
            (PhysicalKey.RightShift, KeyboardKey.RightShift),
            (PhysicalKey.LeftControl, KeyboardKey.LeftControl),
            (PhysicalKey.RightControl, KeyboardKey.RightControl),
            (PhysicalKey.LeftAlt, KeyboardKey.LeftAlt),
            (PhysicalKey.RightAlt, KeyboardKey.RightAlt),
        ];
        // The order of the table does not matter, as each row is stored by its key. A new
        // PhysicalKey outside the three runs above needs a row here, or its code stays 0.
        foreach (var (key, code) in others)
        {
            codes[(int)key] = code;
        }

        return codes;
    }
}
