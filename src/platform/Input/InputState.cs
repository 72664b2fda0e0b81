using System.Numerics;

namespace KnifeOrbit.Platform.Input;

/// <summary>
/// Input as the game reads it, sampled once per frame: the primary pointer, the touches (the primary pointer
/// also stands for touch 0 when no real touch is down), keys, and a gamepad stick.
/// </summary>
public sealed class InputState
{
    private readonly RawInput raw = new();
    private readonly bool[] keysBefore;
    private readonly bool[] pressedSinceDrawn;
    private readonly Touch[] touches = new Touch[RawInput.MaxTouches + 1];
    private readonly Vector2[] previousTouchPositions = new Vector2[RawInput.MaxTouches];
    private readonly int[] previousTouchIds = new int[RawInput.MaxTouches];
    private int previousTouchCount;
    private bool pointerBefore;
    private Vector2 pointerPositionBefore;

    public InputState()
    {
        keysBefore = new bool[raw.Keys.Length];
        pressedSinceDrawn = new bool[raw.Keys.Length];
    }

    public IInputDevice? Device { get; set; }

    /// <summary>Sees every frame's raw input after the device, such as a recorder of the game.</summary>
    public IInputObserver? Observer { get; set; }

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public Vector2 PointerPosition => raw.PointerPosition;

    public bool PointerHeld => raw.PointerDown;

    public bool PointerPressed => raw.PointerDown && !pointerBefore;

    public bool PointerReleased => !raw.PointerDown && pointerBefore;

    public Vector2 PointerDelta { get; private set; }

    public Vector2 Stick => raw.Stick;

    public int TouchCount { get; private set; }

    /// <summary>Set by the UI when a press began on a button, so that the joystick leaves it alone.</summary>
    public bool PointerCapturedByUI { get; set; }

    public Touch GetTouch(int index) =>
        index >= 0 && index < TouchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool KeyHeld(Key key) => raw.Keys[(int)key];

    public bool KeyPressed(Key key) => raw.Keys[(int)key] && !keysBefore[(int)key];

    public bool KeyReleased(Key key) => !raw.Keys[(int)key] && keysBefore[(int)key];

    /// <summary>
    /// Whether the key went down in any frame since the last drawn one. What the host itself does on a key,
    /// at drawing, reads this: a press in a game frame that was not drawn would be missed otherwise.
    /// </summary>
    public bool KeyPressedSinceDrawn(Key key) => pressedSinceDrawn[(int)key];

    /// <summary>Clears the presses kept for the host, once a frame has been drawn.</summary>
    internal void EndDrawnFrame() => Array.Clear(pressedSinceDrawn);

    /// <summary>In <see cref="FramePhase.TimeAndInput"/>: keeps last frame's state, then asks the device for the new one.</summary>
    internal void Sample(double gameTime)
    {
        for (var i = 0; i < keysBefore.Length; i++)
        {
            pressedSinceDrawn[i] |= raw.Keys[i] && !keysBefore[i];
        }

        Array.Copy(raw.Keys, keysBefore, keysBefore.Length);
        pointerBefore = raw.PointerDown;
        pointerPositionBefore = raw.PointerPosition;
        for (var i = 0; i < raw.TouchCount; i++)
        {
            previousTouchPositions[i] = raw.TouchPositions[i];
            previousTouchIds[i] = raw.TouchIds[i];
        }

        previousTouchCount = raw.TouchCount;
        Device?.Sample(raw, gameTime);
        Observer?.Sampled(raw, gameTime);
        PointerDelta = raw.PointerPosition - pointerPositionBefore;
        if (!raw.PointerDown && !pointerBefore)
        {
            PointerCapturedByUI = false;
        }

        BuildTouches();
    }

    private void BuildTouches()
    {
        var count = 0;
        if (raw.TouchCount > 0 || previousTouchCount > 0)
        {
            for (var i = 0; i < raw.TouchCount; i++)
            {
                var id = raw.TouchIds[i];
                var before = IndexOf(previousTouchIds, previousTouchCount, id);
                var delta = before < 0 ? Vector2.Zero : raw.TouchPositions[i] - previousTouchPositions[before];
                var phase = before < 0 ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                touches[count++] = new Touch(id, phase, raw.TouchPositions[i], delta);
            }

            for (var i = 0; i < previousTouchCount && count < touches.Length; i++)
            {
                if (IndexOf(raw.TouchIds, raw.TouchCount, previousTouchIds[i]) < 0)
                {
                    touches[count++] = new Touch(previousTouchIds[i], TouchPhase.Ended, previousTouchPositions[i], Vector2.Zero);
                }
            }
        }
        else if (raw.PointerDown || pointerBefore)
        {
            var phase = PointerPressed ? TouchPhase.Began
                : PointerReleased ? TouchPhase.Ended
                : PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches[count++] = new Touch(0, phase, raw.PointerPosition, PointerPressed ? Vector2.Zero : PointerDelta);
        }

        TouchCount = count;
    }

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (var i = 0; i < count; i++)
        {
            if (ids[i] == id)
            {
                return i;
            }
        }

        return -1;
    }
}
