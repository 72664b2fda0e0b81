using Raylib_cs;

namespace KnifeOrbit.Desktop.Rumble;

/// <summary>
/// The first gamepad's motors through Raylib's gamepad vibration. Where the window's backend cannot drive
/// motors Raylib says so on its log at every call; that line is held back, so that a pad without motors (or
/// a backend without them) stays silent as a pad without a motor does.
/// </summary>
internal sealed class RaylibGamepadRumble : IGamepadRumble
{
    public void Rumble(float heavy, float light, float seconds)
    {
        if (seconds <= 0f || !Raylib.IsGamepadAvailable(0))
        {
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.SetGamepadVibration(0, Math.Clamp(heavy, 0f, 1f), Math.Clamp(light, 0f, 1f), seconds);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }
}
