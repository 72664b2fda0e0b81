namespace KnifeOrbit.Platform.Shell;

/// <summary>What a key or gamepad button asks of a menu, whichever device it came from.</summary>
public enum MenuCommand
{
    None,
    Up,
    Down,
    Left,
    Right,
    Confirm,
    Back,
}
