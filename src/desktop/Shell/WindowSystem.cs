using System.Runtime.InteropServices;

namespace KnifeOrbit.Desktop.Shell;

/// <summary>
/// Asks the system's window layer, before the renderer opens its window, whether a window with an OpenGL context
/// can be made. The renderer's own start does not stop when its window layer fails to start: it goes on into a
/// native crash. So this asks first, the way the renderer would: on Linux, the X server that DISPLAY names must
/// answer; on Windows, a hidden window must be made and take an OpenGL context.
/// </summary>
internal static partial class WindowSystem
{
    private const string Hint = "; use 'run --seconds S' to play without a window.";

    private static IntPtr heldDisplay;

    /// <summary>Null when a window can be opened; otherwise the one line that says why not.</summary>
    public static string? Problem()
    {
        try
        {
            return OperatingSystem.IsWindows() ? WindowsProblem()
                : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? X11Problem(Environment.GetEnvironmentVariable("DISPLAY"))
                : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"knife-orbit: the window system's library could not be loaded ({e.GetType().Name}){Hint}";
        }
    }

    /// <summary>The line for a window that the renderer tried and failed to open.</summary>
    public static string NotOpened =>
        $"knife-orbit: the window or its OpenGL context could not be made{Hint}";

    private static string? X11Problem(string? display)
    {
        if (string.IsNullOrEmpty(display))
        {
            return $"knife-orbit: no display to open the window on (DISPLAY is unset){Hint}";
        }

        if (heldDisplay != IntPtr.Zero)
        {
            return null;
        }

        // Threads first, as the library asks of its first call; the renderer's window layer makes the same call.
        _ = XInitThreads();
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero)
        {
            return $"knife-orbit: the X display {display} (DISPLAY) does not answer{Hint}";
        }

        // The connection stays open for the life of the process: an X server whose last client leaves starts
        // itself anew, and the window's own connection, made a moment later, would find it gone.
        heldDisplay = connection;
        return null;
    }

    private static string? WindowsProblem()
    {
        // A window of a class every system has, never shown, is enough to learn whether windows can be made.
        var window = CreateWindowExW(0, "STATIC", "knife-orbit", 0, 0, 0, 1, 1, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        if (window == IntPtr.Zero)
        {
            return $"knife-orbit: Windows could not make a window{ErrorCode()}{Hint}";
        }

        try
        {
            return OpenGlProblem(window);
        }
        finally
        {
            _ = DestroyWindow(window);
        }
    }

    private static string? OpenGlProblem(IntPtr window)
    {
        var dc = GetDC(window);
        if (dc == IntPtr.Zero)
        {
            return $"knife-orbit: Windows gave no drawing surface for a window{Hint}";
        }

        try
        {
            var format = new PixelFormat
            {
                Size = (ushort)Marshal.SizeOf<PixelFormat>(),
                Version = 1,
                Flags = DrawToWindow | SupportOpenGl | DoubleBuffer,
                ColorBits = 32,
                DepthBits = 24,
                StencilBits = 8,
            };
            var index = ChoosePixelFormat(dc, ref format);
            if (index == 0 || !SetPixelFormat(dc, index, ref format))
            {
                return $"knife-orbit: no OpenGL pixel format for the window{ErrorCode()}{Hint}";
            }

            var context = wglCreateContext(dc);
            if (context == IntPtr.Zero)
            {
                return $"knife-orbit: no OpenGL context for the window{ErrorCode()}{Hint}";
            }

            _ = wglDeleteContext(context);
            return null;
        }
        finally
        {
            _ = ReleaseDC(window, dc);
        }
    }

    private static string ErrorCode() =>
        Marshal.GetLastPInvokeError() is var code and not 0 ? $" (system error {code})" : string.Empty;

    private const uint DrawToWindow = 0x4;
    private const uint SupportOpenGl = 0x20;
    private const uint DoubleBuffer = 0x1;

    [StructLayout(LayoutKind.Sequential)]
    private struct PixelFormat
    {
        public ushort Size;
        public ushort Version;
        public uint Flags;
        public byte PixelType;
        public byte ColorBits;
        public byte RedBits, RedShift, GreenBits, GreenShift, BlueBits, BlueShift, AlphaBits, AlphaShift;
        public byte AccumBits, AccumRedBits, AccumGreenBits, AccumBlueBits, AccumAlphaBits;
        public byte DepthBits;
        public byte StencilBits;
        public byte AuxBuffers;
        public byte LayerType;
        public byte Reserved;
        public uint LayerMask, VisibleMask, DamageMask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("user32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateWindowExW(uint exStyle, string className, string windowName, uint style,
        int x, int y, int width, int height, IntPtr parent, IntPtr menu, IntPtr instance, IntPtr param);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool DestroyWindow(IntPtr window);

    [LibraryImport("user32.dll")]
    private static partial IntPtr GetDC(IntPtr window);

    [LibraryImport("user32.dll")]
    private static partial int ReleaseDC(IntPtr window, IntPtr dc);

    [LibraryImport("gdi32.dll", SetLastError = true)]
    private static partial int ChoosePixelFormat(IntPtr dc, ref PixelFormat format);

    [LibraryImport("gdi32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetPixelFormat(IntPtr dc, int index, ref PixelFormat format);

    [LibraryImport("opengl32.dll", SetLastError = true)]
    private static partial IntPtr wglCreateContext(IntPtr dc);

    [LibraryImport("opengl32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool wglDeleteContext(IntPtr context);
}
