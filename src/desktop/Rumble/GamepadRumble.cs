namespace KnifeOrbit.Desktop.Rumble;

/// <summary>The way to the pad's motors that works on this system.</summary>
internal static class GamepadRumble
{
    /// <summary>
    /// Linux: the event devices' force feedback; Windows: the system's game-controller interface; elsewhere
    /// the window's own vibration call, which drives motors where the window's backend can.
    /// </summary>
    public static IGamepadRumble ForThisSystem()
    {
        if (EvdevPad.IsSupported)
        {
            return new ForceFeedbackRumble(new EvdevPad(preferredName: () => Raylib_cs.Raylib.IsGamepadAvailable(0) ? Raylib_cs.Raylib.GetGamepadName_(0) : null));
        }

        return OperatingSystem.IsWindows() ? new XInputRumble() : new RaylibGamepadRumble();
    }
}
