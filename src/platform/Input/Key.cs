namespace KnifeOrbit.Platform.Input;

/// <summary>Keys the game and its tools read.</summary>
public enum Key
{
    None,
    W,
    A,
    S,
    D,
    Up,
    Down,
    Left,
    Right,
    Space,
    Enter,
    Escape,
    Backquote,
    R,
    N,
    P,
    F1,
    F2,
    F3,
    Digit1,
    Digit2,
    Digit3,
    Q,
    E,
    Z,
    C,
    LeftShift,
    Tab,
    Backspace,

    // The first gamepad's buttons, read as keys so that scripts, recordings and the UI treat them alike.
    PadUp,
    PadDown,
    PadLeft,
    PadRight,
    PadA,
    PadB,
    PadStart,
}
