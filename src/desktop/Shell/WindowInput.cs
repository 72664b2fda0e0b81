using KnifeOrbit.Platform.Settings;
using KnifeOrbit.Platform.Shell;
using Raylib_cs;

namespace KnifeOrbit.Desktop.Shell;

/// <summary>
/// The window's own keys and the menu's input, read from the devices once per drawn frame whatever drives the
/// game (a script or the autopilot included): the pause key (Esc unless the player bound another) or the
/// gamepad's start button pauses, F1 and the backquote
/// key switch debug drawing and the console, F11 and Alt+Enter full screen; arrows, the walking keys, Enter, Space,
/// Backspace, the gamepad's pad and face buttons and its left stick work the menu.
/// </summary>
internal sealed class WindowInput
{
    private const float StickThreshold = 0.6f;
    private const int MaxCommands = 16;

    // Presses since the last sample, counted from the window's queue: a tap shorter than one frame is down and
    // up again before the key states are read, and two taps in one frame are two presses.
    private readonly int[] taps = new int[512];
    private readonly MenuCommand[] commands = new MenuCommand[MaxCommands];
    private int stickDirection;
    private readonly PlayerSettings? settings;

    /// <param name="settings">The player's walking and pause keys; without them W A S D and Esc.</param>
    public WindowInput(PlayerSettings? settings = null) => this.settings = settings;

    /// <summary>Presses of the pause keys since the last sample; each one steps the menu back (or opens it).</summary>
    public int Pauses => Escapes + Starts;

    /// <summary>Presses of Esc: in play a page of the scene with a back button takes them instead of the menu.</summary>
    public int Escapes { get; private set; }

    /// <summary>Presses of the gamepad's start button, which always pauses.</summary>
    public int Starts { get; private set; }

    public bool ToggleDebugDraw { get; private set; }

    public bool ToggleConsole { get; private set; }

    public bool ToggleFullScreen { get; private set; }

    /// <summary>F5: load the scene again from its files.</summary>
    public bool Reload { get; private set; }

    /// <summary>The menu commands of this frame, in the order of the keys' kinds.</summary>
    public ReadOnlySpan<MenuCommand> Commands => commands.AsSpan(0, CommandCount);

    public MenuPointer Pointer { get; private set; }

    /// <summary>
    /// False in the first sample: the window has not yet reported its events, so its pointer stands at the
    /// corner wherever the mouse is, and a menu given it would take the next sample's true place for a move.
    /// </summary>
    public bool PointerKnown { get; private set; }

    private bool sampledOnce;

    private int CommandCount { get; set; }

    public void Sample()
    {
        Array.Clear(taps);
        FirstKey = PhysicalKey.None;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key > 0 && key < taps.Length)
            {
                taps[key]++;
                if (FirstKey == PhysicalKey.None)
                {
                    FirstKey = DesktopKeys.Of((KeyboardKey)key);
                }
            }
        }

        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)
            || taps[(int)KeyboardKey.LeftAlt] > 0 || taps[(int)KeyboardKey.RightAlt] > 0;
        var enter = Presses(KeyboardKey.Enter) + Presses(KeyboardKey.KpEnter);
        var pad = Raylib.IsGamepadAvailable(0);
        var pause = Bound(KeyAction.Pause);
        Escapes = Presses(pause);
        Starts = Button(pad, GamepadButton.MiddleRight);
        PadBack = Starts > 0 || Button(pad, GamepadButton.RightFaceRight) > 0;
        ToggleDebugDraw = Presses(KeyboardKey.F1) > 0;
        ToggleConsole = Presses(KeyboardKey.Grave) > 0;
        ToggleFullScreen = Presses(KeyboardKey.F11) > 0 || (alt && enter > 0);
        Reload = Presses(KeyboardKey.F5) > 0;

        CommandCount = 0;
        var tabs = Presses(KeyboardKey.Tab);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        Add(shift ? MenuCommand.Up : MenuCommand.Down, tabs);
        Add(MenuCommand.Up, Repeats(KeyboardKey.Up) + Presses(Bound(KeyAction.WalkUp)) + Button(pad, GamepadButton.LeftFaceUp));
        Add(MenuCommand.Down, Repeats(KeyboardKey.Down) + Presses(Bound(KeyAction.WalkDown)) + Button(pad, GamepadButton.LeftFaceDown));
        Add(MenuCommand.Left, Repeats(KeyboardKey.Left) + Presses(Bound(KeyAction.WalkLeft)) + Button(pad, GamepadButton.LeftFaceLeft));
        Add(MenuCommand.Right, Repeats(KeyboardKey.Right) + Presses(Bound(KeyAction.WalkRight)) + Button(pad, GamepadButton.LeftFaceRight));
        Add(MenuCommand.Confirm, (alt ? 0 : enter) + Presses(KeyboardKey.Space) + Button(pad, GamepadButton.RightFaceDown));

        // With the pause on another key, Esc still steps back in a menu that is open.
        var esc = pause == KeyboardKey.Escape ? 0 : Presses(KeyboardKey.Escape);
        Add(MenuCommand.Back, Presses(KeyboardKey.Backspace) + esc + Button(pad, GamepadButton.RightFaceRight));
        if (pad)
        {
            Add(StickCommand(), 1);
        }

        PointerKnown = sampledOnce;
        sampledOnce = true;
        Pointer = new MenuPointer(
            Raylib.GetMousePosition(),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left));
    }

    /// <summary>
    /// The first bindable key pressed since the last sample, for a menu waiting for a key to bind; none when no
    /// key was pressed. The window's queue keeps the order, so two keys struck in one frame bind the first.
    /// </summary>
    public PhysicalKey FirstKey { get; private set; }

    /// <summary>The gamepad's B or start button this sample: while the menu waits for a key, they keep the old one.</summary>
    public bool PadBack { get; private set; }

    /// <summary>Presses of a key in the window's queue since the last sample.</summary>
    public int Taps(KeyboardKey key) => taps[(int)key];

    /// <summary>A click the button's state never showed: the menu's pointer gets its press and release at once.</summary>
    public void AddQuickClick() => Pointer = Pointer with { Pressed = true, Released = true };

    private void Add(MenuCommand command, int times)
    {
        for (var i = 0; i < times && command != MenuCommand.None && CommandCount < MaxCommands; i++)
        {
            commands[CommandCount++] = command;
        }
    }

    /// <summary>How often the key went down since the last sample, a press and release between two samples included.</summary>
    public int Presses(KeyboardKey key) => Math.Max(taps[(int)key], Raylib.IsKeyPressed(key) ? 1 : 0);

    // Held arrows repeat, so a slider can be swept without pressing again and again.
    private int Repeats(KeyboardKey key) => Presses(key) + (Raylib.IsKeyPressedRepeat(key) ? 1 : 0);

    private KeyboardKey Bound(KeyAction action) => DesktopKeys.Code(settings?.KeyFor(action) ?? KeyRules.Defaults[(int)action]);

    private static int Button(bool pad, GamepadButton button) => pad && Raylib.IsGamepadButtonPressed(0, button) ? 1 : 0;

    // The stick counts once each time it is pushed past the threshold in a direction.
    private MenuCommand StickCommand()
    {
        var x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        var y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        var direction = MathF.Abs(y) >= MathF.Abs(x)
            ? (y <= -StickThreshold ? 1 : y >= StickThreshold ? 2 : 0)
            : (x <= -StickThreshold ? 3 : x >= StickThreshold ? 4 : 0);
        if (direction == stickDirection)
        {
            return MenuCommand.None;
        }

        stickDirection = direction;
        return direction switch
        {
            1 => MenuCommand.Up,
            2 => MenuCommand.Down,
            3 => MenuCommand.Left,
            4 => MenuCommand.Right,
            _ => MenuCommand.None,
        };
    }
}
