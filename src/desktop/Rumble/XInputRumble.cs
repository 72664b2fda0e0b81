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
    private readonly Func<uint, ushort, ushort, uint> setState;
    private uint pad;
    private bool unavailable;

    /// <param name="setState">Sets a pad's two motors and answers as the system does (0 when the pad took it);
    /// the system's own call unless a test gives another.</param>
    public XInputRumble(Func<uint, ushort, ushort, uint>? setState = null)
    {
        this.setState = setState ?? SystemSetState;
        rest = new Timer(_ => Stop());
    }

    public void Rumble(float heavy, float light, float seconds)
    {
        if (!(seconds > 0f) || unavailable)
        {
            return;
        }

        lock (gate)
        {
            if (!Send(Magnitude(heavy), Magnitude(light)))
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
                Send(0, 0);
            }
        }
    }

    // The pad that took the last request first, then the others in turn.
    private bool Send(ushort left, ushort right)
    {
        try
        {
            for (uint i = 0; i < Pads; i++)
            {
                var index = (pad + i) % Pads;
                if (setState(index, left, right) == Success)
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

    private static bool olderLibrary;

    // Windows 8 on has the newer library; Windows 7 only the one that came with its media interfaces.
    private static uint SystemSetState(uint index, ushort left, ushort right)
    {
        var vibration = new Vibration(left, right);
        if (!olderLibrary)
        {
            try
            {
                return XInputSetState(index, ref vibration);
            }
            catch (DllNotFoundException)
            {
                olderLibrary = true;
            }
        }

        return XInputSetStateOlder(index, ref vibration);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Vibration(ushort left, ushort right)
    {
        public ushort LeftMotorSpeed = left;
        public ushort RightMotorSpeed = right;
    }

    [LibraryImport("xinput1_4.dll")]
    private static partial uint XInputSetState(uint userIndex, ref Vibration vibration);

    [LibraryImport("xinput9_1_0.dll", EntryPoint = "XInputSetState")]
    private static partial uint XInputSetStateOlder(uint userIndex, ref Vibration vibration);
}
