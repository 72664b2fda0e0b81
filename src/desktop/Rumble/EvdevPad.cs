using System.Runtime.InteropServices;

namespace KnifeOrbit.Desktop.Rumble;

/// <summary>
/// The first gamepad among Linux's event devices (<c>/dev/input/event*</c>) that has rumble motors: a device
/// with gamepad or joystick buttons whose force-feedback bits include a rumble. Opened for writing, which the
/// desktop's rules for game controllers usually grant the user at the seat; a device that cannot be opened is
/// passed over. Looked for at most every few seconds, so that a pad plugged in later is found.
/// </summary>
internal sealed partial class EvdevPad : IForceFeedbackPad
{
    private const int ReadWrite = 0x2;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    // _IOC(dir, 'E', nr, size): the event device's requests.
    private const uint ToDevice = 1u;
    private const uint FromDevice = 2u;
    private const int EventKey = 0x01;
    private const int EventForceFeedback = 0x15;
    private const int ButtonJoystick = 0x120;
    private const int ButtonGamepad = 0x130;
    private const int KeyBytes = (0x2ff / 8) + 1;
    private const int ForceFeedbackBytes = (0x7f / 8) + 1;
    private static readonly TimeSpan searchEvery = TimeSpan.FromSeconds(3);

    private const int NameBytes = 256;

    private readonly string folder;
    private readonly Func<string?> preferredName;
    private int fd = -1;
    private long lastSearch = long.MinValue;

    /// <param name="folder">Where the event devices are; the system's own unless a test names another.</param>
    /// <param name="preferredName">The name of the pad the player steers with, as the window reads it (the
    /// device's own name): of several pads with motors, that one rumbles.</param>
    public EvdevPad(string folder = "/dev/input", Func<string?>? preferredName = null)
    {
        this.folder = folder;
        this.preferredName = preferredName ?? (() => null);
    }

    public bool IsOpen => fd >= 0;

    /// <summary>The device open now, for the log of a test run; null when none is.</summary>
    public string? DevicePath { get; private set; }

    /// <summary>Whether this system has event devices this can drive (Linux on a 64-bit processor).</summary>
    public static bool IsSupported => OperatingSystem.IsLinux() && Environment.Is64BitProcess && BitConverter.IsLittleEndian;

    public bool TryOpen()
    {
        if (fd >= 0)
        {
            return true;
        }

        var now = Environment.TickCount64;
        if (lastSearch != long.MinValue && now - lastSearch < searchEvery.TotalMilliseconds)
        {
            return false;
        }

        lastSearch = now;
        string[] devices;
        try
        {
            devices = Directory.GetFiles(folder, "event*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        Array.Sort(devices, StringComparer.Ordinal);
        var wanted = preferredName();
        foreach (var path in devices)
        {
            var candidate = open(path, ReadWrite | NonBlocking | CloseOnExec);
            if (candidate < 0)
            {
                continue;
            }

            if (!IsRumblePad(candidate))
            {
                _ = close(candidate);
                continue;
            }

            // The first pad with motors, unless a later one is the pad the player holds.
            if (fd < 0 || (wanted is { Length: > 0 } && NameOf(candidate) == wanted && NameOf(fd) != wanted))
            {
                if (fd >= 0)
                {
                    _ = close(fd);
                }

                fd = candidate;
                DevicePath = path;
            }
            else
            {
                _ = close(candidate);
            }
        }

        return fd >= 0;
    }

    public unsafe bool Upload(Span<byte> effect)
    {
        if (fd < 0 || effect.Length != ForceFeedbackRumble.EffectSize)
        {
            return false;
        }

        fixed (byte* p = effect)
        {
            return ioctl(fd, Request(ToDevice, 0x80, ForceFeedbackRumble.EffectSize), p) >= 0;
        }
    }

    public unsafe bool Write(ReadOnlySpan<byte> inputEvent)
    {
        if (fd < 0)
        {
            return false;
        }

        fixed (byte* p = inputEvent)
        {
            return write(fd, p, (nuint)inputEvent.Length) == inputEvent.Length;
        }
    }

    public void Close()
    {
        if (fd >= 0)
        {
            _ = close(fd);
        }

        fd = -1;
        DevicePath = null;
    }

    private static unsafe bool IsRumblePad(int device)
    {
        var keys = stackalloc byte[KeyBytes];
        var effects = stackalloc byte[ForceFeedbackBytes];
        if (ioctl(device, Request(FromDevice, 0x20 + EventKey, KeyBytes), keys) < 0
            || ioctl(device, Request(FromDevice, 0x20 + EventForceFeedback, ForceFeedbackBytes), effects) < 0)
        {
            return false;
        }

        var padButtons = Bit(keys, ButtonGamepad) || Bit(keys, ButtonJoystick);
        return padButtons && Bit(effects, ForceFeedbackRumble.RumbleType);

        static bool Bit(byte* bits, int n) => (bits[n / 8] & (1 << (n % 8))) != 0;
    }

    private static unsafe string? NameOf(int device)
    {
        // One byte kept back for the end: a name as long as the buffer comes without one.
        var name = stackalloc byte[NameBytes];
        var length = ioctl(device, Request(FromDevice, 0x06, NameBytes - 1), name);
        name[NameBytes - 1] = 0;
        return length <= 0 ? null : Marshal.PtrToStringUTF8((nint)name);
    }

    private static nuint Request(uint direction, int number, int size) =>
        (nuint)((direction << 30) | ((uint)size << 16) | ((uint)'E' << 8) | (uint)number);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int ioctl(int fd, nuint request, byte* argument);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial nint write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
