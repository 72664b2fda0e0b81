namespace KnifeOrbit.Platform.Input;

/// <summary>A source of raw input: the desktop's mouse, keyboard, touch and gamepad, or a script.</summary>
public interface IInputDevice
{
    /// <summary>Writes the current state into <paramref name="raw"/> at the start of a frame.</summary>
    void Sample(RawInput raw, double gameTime);
}
