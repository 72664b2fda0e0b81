namespace KnifeOrbit.Platform.Settings;

/// <summary>What a bound key does. The four walking keys are one group, the pause key another.</summary>
public enum KeyAction
{
    WalkUp,
    WalkLeft,
    WalkDown,
    WalkRight,
    Pause,
}
