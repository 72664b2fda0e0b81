using System.Runtime.InteropServices;

namespace KnifeOrbit.Desktop.Rumble;

/// <summary>
/// Rumble on Windows through the system's game-controller interface: the heavy motor is the pad's left
/// (low-frequency) one, the light motor its right. The interface has no length, so a timer sets both motors
/// back to rest when the request's time is up. The first connected pad of the four takes it; no pad, or no
/// interface on the system, is silence.
/// </summary>
internal sealed partial class XInputRumble : IGamepadRumble, IDisposable
{
    private const uint Success = 0;
    private const int Pads = 4;

    private readonly Timer rest;
    private readonly Lock gate = new();
    private uint pad;
    private bool unavailable;

    public XInputRumble() => rest = new Timer(_ => Stop());

    public void Rumble(float heavy, float light, float seconds)
    {
        if (!(seconds > 0f) || unavailable)
        {
            return;
        }

        var vibration = new Vibration(Magnitude(heavy), Magnitude(light));
        lock (gate)
        {
            if (!Send(vibration))
            {
                return;
            }
        }

        rest.Change(TimeSpan.FromSeconds(Math.Min(seconds, 60f)), Timeout.InfiniteTimeSpan);
    }

    public void Dispose()
    {
        rest.Dispose();
        Stop();
    }

    private void Stop()
    {
        lock (gate)
        {
            if (!unavailable)
            {
                Send(default);
            }
        }
    }

    // The pad that took the last request first, then the others in turn.
    private bool Send(Vibration vibration)
    {
        try
        {
            for (uint i = 0; i < Pads; i++)
            {
                var index = (pad + i) % Pads;
                if (XInputSetState(index, ref vibration) == Success)
                {
                    pad = index;
                    return true;
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }

        return false;
    }

    private static ushort Magnitude(float strength) =>
        float.IsNaN(strength) ? (ushort)0 : (ushort)MathF.Round(Math.Clamp(strength, 0f, 1f) * ushort.MaxValue);

    [StructLayout(LayoutKind.Sequential)]
    private struct Vibration(ushort left, ushort right)
    {
        public ushort LeftMotorSpeed = left;
        public ushort RightMotorSpeed = right;
    }

    [LibraryImport("xinput1_4.dll")]
    private static partial uint XInputSetState(uint userIndex, ref Vibration vibration);
}
