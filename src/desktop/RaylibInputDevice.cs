using System.Numerics;
using KnifeOrbit.Platform.Settings;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// Mouse, keyboard, touch and the first gamepad, read from the window once per frame. Taps that went down and
/// up again between two looks at the window (a quick click, a key struck and let go) are handed in by the
/// host once per picture and played as a press in one game frame and a release in the next, so that each is
/// seen once. The walking keys and the pause key are read from the keys the player bound to them.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private const float StickDeadZone = 0.15f;

    private readonly bool[] keyTaps = new bool[Enum.GetValues<Key>().Length];
    private bool keyTapsPending;
    private int pointerTaps;
    private bool pointerTapDown;

    private readonly (Key Key, KeyboardKey Device)[] keyMap =
    [
        (Key.W, KeyboardKey.W),
        (Key.A, KeyboardKey.A),
        (Key.S, KeyboardKey.S),
        (Key.D, KeyboardKey.D),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Escape, KeyboardKey.Escape),
        (Key.Backquote, KeyboardKey.Grave),
        (Key.R, KeyboardKey.R),
        (Key.N, KeyboardKey.N),
        (Key.P, KeyboardKey.P),
        (Key.F1, KeyboardKey.F1),
        (Key.F2, KeyboardKey.F2),
        (Key.F3, KeyboardKey.F3),
        (Key.Digit1, KeyboardKey.One),
        (Key.Digit2, KeyboardKey.Two),
        (Key.Digit3, KeyboardKey.Three),
        (Key.Q, KeyboardKey.Q),
        (Key.E, KeyboardKey.E),
        (Key.Z, KeyboardKey.Z),
        (Key.C, KeyboardKey.C),
        (Key.LeftShift, KeyboardKey.LeftShift),
        (Key.Tab, KeyboardKey.Tab),
        (Key.Backspace, KeyboardKey.Backspace),
    ];

    private static readonly (Key Key, GamepadButton Button)[] padMap =
    [
        (Key.PadUp, GamepadButton.LeftFaceUp),
        (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft),
        (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadA, GamepadButton.RightFaceDown),
        (Key.PadB, GamepadButton.RightFaceRight),
        (Key.PadStart, GamepadButton.MiddleRight),
    ];

    // The game's keys that the player's bindings move: each reads the key bound to its action.
    private static readonly (Key Key, KeyAction Action)[] boundKeys =
    [
        (Key.W, KeyAction.WalkUp),
        (Key.A, KeyAction.WalkLeft),
        (Key.S, KeyAction.WalkDown),
        (Key.D, KeyAction.WalkRight),
        (Key.Escape, KeyAction.Pause),
    ];

    private readonly PlayerSettings? settings;
    private long boundVersion = -1;

    /// <param name="settings">The player's key bindings; without them W A S D walk and Esc pauses.</param>
    public RaylibInputDevice(PlayerSettings? settings = null) => this.settings = settings;

    /// <summary>Quick clicks of the left button that the window's state never showed down.</summary>
    public void AddPointerTaps(int count) => pointerTaps += Math.Max(0, count);

    /// <summary>Keys pressed since the last picture that are already up again, from the window's queue of presses.</summary>
    internal void AddKeyTaps(Shell.WindowInput presses)
    {
        Rebind();
        foreach (var (key, device) in keyMap)
        {
            if (presses.Taps(device) > 0 && !Raylib.IsKeyDown(device))
            {
                keyTaps[(int)key] = true;
                keyTapsPending = true;
            }
        }
    }

    public void Sample(RawInput raw, double gameTime)
    {
        ArgumentNullException.ThrowIfNull(raw);
        raw.PointerPosition = Raylib.GetMousePosition();
        raw.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (pointerTapDown)
        {
            // The made-up press is released in the frame after it, whatever the state says, so it ends as a click.
            pointerTapDown = false;
            raw.PointerDown = false;
        }
        else if (pointerTaps > 0 && !raw.PointerDown)
        {
            pointerTaps--;
            pointerTapDown = true;
            raw.PointerDown = true;
        }

        SampleTouches(raw);
        Rebind();

        foreach (var (key, device) in keyMap)
        {
            raw.SetKey(key, Raylib.IsKeyDown(device));
        }

        if (keyTapsPending)
        {
            for (var i = 0; i < keyTaps.Length; i++)
            {
                raw.Keys[i] |= keyTaps[i];
            }

            Array.Clear(keyTaps);
            keyTapsPending = false;
        }

        var pad = Raylib.IsGamepadAvailable(0);
        foreach (var (key, button) in padMap)
        {
            raw.SetKey(key, pad && Raylib.IsGamepadButtonDown(0, button));
        }

        raw.Stick = pad ? ReadStick() : Vector2.Zero;
    }

    private void Rebind()
    {
        if (settings is null || settings.Version == boundVersion)
        {
            return;
        }

        boundVersion = settings.Version;
        foreach (var (key, action) in boundKeys)
        {
            for (var i = 0; i < keyMap.Length; i++)
            {
                if (keyMap[i].Key == key)
                {
                    keyMap[i].Device = DesktopKeys.Code(settings.KeyFor(action));
                }
            }
        }
    }

    private static void SampleTouches(RawInput raw)
    {
        // Capped at MaxTouches so that the loop below stays within the limit RawInput sets.
        var count = Math.Min(Raylib.GetTouchPointCount(), RawInput.MaxTouches);

        // On a desktop without a touch screen the window reports the mouse as a touch point (also in the frame
        // the button goes up); that one is already the pointer, which stands for touch 0.
        if (count == 1 && Raylib.GetTouchPosition(0) == raw.PointerPosition)
        {
            count = 0;
        }

        for (var i = 0; i < count; i++)
        {
            raw.TouchPositions[i] = Raylib.GetTouchPosition(i);
            raw.TouchIds[i] = Raylib.GetTouchPointId(i);
        }

        // Entries from this index on may hold values of earlier frames, so readers must stop at
        // TouchCount.
        raw.TouchCount = count;
    }

    private static Vector2 ReadStick()
    {
        // The device reports down as positive, so Y is negated to make up positive.
        var stick = new Vector2(
            Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        var length = stick.Length();
        // The dead zone is round, judged on length and not per axis: (0.1, 0.1) has length 0.14
        // and gives zero, while (0.12, 0.12) at 0.17 passes unscaled.
        if (length < StickDeadZone)
        {
            return Vector2.Zero;
        }

        // Diagonals can exceed length 1: (0.9, 0.9) is 1.27 long and becomes about (0.71, 0.71),
        // while shorter tilts keep their strength.
        return length > 1f ? stick / length : stick;
    }
}
