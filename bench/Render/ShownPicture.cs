using System.Runtime.InteropServices;
using Raylib_cs;

namespace KnifeOrbit.Bench.Render;

/// <summary>
/// Saves the window's picture as the X server shows it, after the present: reading the drawing's own buffer
/// back does not always give what is shown (a multisampled window's buffer reads back one sample to a pixel).
/// </summary>
internal static unsafe partial class ShownPicture
{
    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;

    /// <summary>False where there is no X server to ask (the caller reads its own buffer then).</summary>
    public static bool Save(string path, string title)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero)
        {
            return false;
        }

        try
        {
            // The present reaches the server on the window's own connection; give it the moment it takes.
            Thread.Sleep(200);
            var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var window = Find(display, title);
            var image = window == 0 ? null : (XImage*)XGetImage(display, window, 0, 0, (uint)width, (uint)height, ~0ul, ZPixmap);
            if (image == null || image->BitsPerPixel != 32)
            {
                return false;
            }

            var rgba = (byte*)NativeMemory.Alloc((nuint)(width * height * 4));
            for (var y = 0; y < height; y++)
            {
                var row = (uint*)(image->Data + (y * image->BytesPerLine));
                for (var x = 0; x < width; x++)
                {
                    var pixel = row[x];
                    var at = rgba + (((y * width) + x) * 4);
                    at[0] = (byte)(pixel >> 16);
                    at[1] = (byte)(pixel >> 8);
                    at[2] = (byte)pixel;
                    at[3] = 255;
                }
            }

            var picture = new Image { Data = rgba, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(picture, path);
            NativeMemory.Free(rgba);
            return true;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    // The window of that title among the screen's top windows (the renderer does not hand out its X window).
    private static nuint Find(IntPtr display, string title)
    {
        nuint found = 0;
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count) == 0)
        {
            return 0;
        }

        for (var i = 0; i < count && found == 0; i++)
        {
            if (XFetchName(display, children[i], out var name) != 0 && name != IntPtr.Zero)
            {
                found = Marshal.PtrToStringUTF8(name) == title ? children[i] : 0;
                _ = XFree(name);
            }
        }

        _ = XFree((IntPtr)children);
        return found;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public byte* Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(X11)]
    private static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11)]
    private static partial IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
}
