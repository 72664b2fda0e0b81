namespace KnifeOrbit.Platform.Shell;

/// <summary>
/// An input device that reports no change: the state last sampled stays as it was, so no press, release or
/// move reaches the game's UI while a menu of the host's own has the devices.
/// </summary>
public sealed class FrozenInput : IInputDevice
{
    public static FrozenInput Instance { get; } = new();

    public void Sample(RawInput raw, double gameTime)
    {
    }
}
