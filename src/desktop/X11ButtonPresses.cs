using System.Runtime.InteropServices;

namespace KnifeOrbit.Desktop;

/// <summary>
/// Counts presses of the left mouse button from the X server's stream of raw device events, on a connection of
/// its own. The window's library keeps only the button's state, read once a frame, so a tap that goes down
/// and up between two frames never shows there; the stream has every press. Raw events are not tied to a
/// window, so the caller counts them only while its window has the focus and the pointer.
/// </summary>
internal sealed unsafe partial class X11ButtonPresses : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    // An XEvent is a union of 24 longs; the generic event cookie's fields sit at these offsets on 64-bit Linux.
    private const int CookieExtension = 32;
    private const int CookieData = 48;
    private const int RawEventType = 36;
    private const int RawEventDetail = 56;

    private readonly long[] buffer = new long[24];
    private nint display;
    private readonly int opcode;

    private X11ButtonPresses(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A counter on the display the window is on, or null where there is none (no X server, no input extension).</summary>
    public static X11ButtonPresses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }

            int major = 2, minor = 0;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }

            var bits = stackalloc byte[4];
            bits[RawButtonPress >> 3] = (byte)(1 << (RawButtonPress & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, Length = 4, Bits = (nint)bits };
            XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
            XFlush(display);
            return new X11ButtonPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Presses of the left button since the last call.</summary>
    public int Take()
    {
        if (display == 0)
        {
            return 0;
        }

        var presses = 0;
        fixed (long* e = buffer)
        {
            var bytes = (byte*)e;
            while (XPending(display) > 0)
            {
                XNextEvent(display, (nint)e);
                if (*(int*)bytes != GenericEvent || *(int*)(bytes + CookieExtension) != opcode || XGetEventData(display, (nint)e) == 0)
                {
                    continue;
                }

                var data = *(byte**)(bytes + CookieData);
                if (*(int*)(data + RawEventType) == RawButtonPress && *(int*)(data + RawEventDetail) == LeftButton)
                {
                    presses++;
                }

                XFreeEventData(display, (nint)e);
            }
        }

        return presses;
    }

    public void Dispose()
    {
        if (display != 0)
        {
            XCloseDisplay(display);
            display = 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public nint Bits;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, nint xevent);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, nint cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, nint cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nint window, ref EventMask mask, int count);
}
