using System.Runtime.InteropServices;

namespace KnifeOrbit.Desktop;

/// <summary>
/// The few OpenGL calls the window's canvas needs that the renderer's own layer does not make: multisampled
/// textures and the clip origin. They are looked up in the system's OpenGL library once the window's context is
/// current (a context's entry points are only good while one is).
/// </summary>
internal sealed unsafe class GlFunctions
{
    public const uint Texture2DMultisample = 0x9100;
    public const uint Framebuffer = 0x8D40;
    public const uint ColorAttachment0 = 0x8CE0;
    public const uint DepthStencilAttachment = 0x821A;
    public const uint Rgba8 = 0x8058;
    public const uint Depth24Stencil8 = 0x88F0;
    public const uint LowerLeft = 0x8CA1;
    public const uint UpperLeft = 0x8CA2;
    public const uint NegativeOneToOne = 0x935E;
    public const uint MaxSamples = 0x8D57;

    private const uint MajorVersion = 0x821B;
    private const uint MinorVersion = 0x821C;
    private const uint NumExtensions = 0x821D;
    private const uint Extensions = 0x1F03;

    private readonly delegate* unmanaged<int, uint*, void> genTextures;
    private readonly delegate* unmanaged<int, uint*, void> deleteTextures;
    private readonly delegate* unmanaged<uint, uint, void> bindTexture;
    private readonly delegate* unmanaged<uint, int, uint, int, int, byte, void> texImage2DMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, int, void> framebufferTexture2D;
    private readonly delegate* unmanaged<uint, int*, void> getIntegerv;
    private readonly delegate* unmanaged<uint, uint, void> clipControl;

    private GlFunctions(Func<string, IntPtr> find)
    {
        genTextures = (delegate* unmanaged<int, uint*, void>)find("glGenTextures");
        deleteTextures = (delegate* unmanaged<int, uint*, void>)find("glDeleteTextures");
        bindTexture = (delegate* unmanaged<uint, uint, void>)find("glBindTexture");
        texImage2DMultisample = (delegate* unmanaged<uint, int, uint, int, int, byte, void>)find("glTexImage2DMultisample");
        framebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)find("glFramebufferTexture2D");
        getIntegerv = (delegate* unmanaged<uint, int*, void>)find("glGetIntegerv");
        Complete = genTextures != null && deleteTextures != null && bindTexture != null && texImage2DMultisample != null
            && framebufferTexture2D != null && getIntegerv != null;
        if (Complete && HasClipControl(find))
        {
            clipControl = (delegate* unmanaged<uint, uint, void>)find("glClipControl");
        }
    }

    /// <summary>Whether every call but the optional clip origin was found.</summary>
    public bool Complete { get; }

    /// <summary>Whether the context can move the origin of what it draws to the top left (<see cref="ClipControl"/>).</summary>
    public bool CanFlip => clipControl != null;

    /// <summary>The calls of the current context, or null when the system's OpenGL library cannot be opened.</summary>
    public static GlFunctions? Load()
    {
        var finder = Finder();
        if (finder is null)
        {
            return null;
        }

        var functions = new GlFunctions(finder);
        return functions.Complete ? functions : null;
    }

    public uint GenTexture()
    {
        uint id = 0;
        genTextures(1, &id);
        return id;
    }

    public void DeleteTexture(uint id)
    {
        if (id != 0)
        {
            deleteTextures(1, &id);
        }
    }

    public void BindTexture(uint target, uint id) => bindTexture(target, id);

    public void TexImage2DMultisample(int samples, uint format, int width, int height) =>
        texImage2DMultisample(Texture2DMultisample, samples, format, width, height, 1);

    public void FramebufferTexture2D(uint attachment, uint target, uint texture) =>
        framebufferTexture2D(Framebuffer, attachment, target, texture, 0);

    public int GetInteger(uint name)
    {
        var value = 0;
        getIntegerv(name, &value);
        return value;
    }

    public void ClipControl(uint origin) => clipControl(origin, NegativeOneToOne);

    // The clip origin is in every context of version 4.5 and in older ones that list the extension; a library
    // hands out an address for any name it knows, so the name alone does not say the context has it.
    private bool HasClipControl(Func<string, IntPtr> find)
    {
        var major = GetInteger(MajorVersion);
        var minor = GetInteger(MinorVersion);
        if (major > 4 || (major == 4 && minor >= 5))
        {
            return true;
        }

        var getStringi = (delegate* unmanaged<uint, uint, byte*>)find("glGetStringi");
        if (getStringi == null)
        {
            return false;
        }

        var count = GetInteger(NumExtensions);
        for (var i = 0u; i < count; i++)
        {
            if (Marshal.PtrToStringAnsi((IntPtr)getStringi(Extensions, i)) == "GL_ARB_clip_control")
            {
                return true;
            }
        }

        return false;
    }

    private static Func<string, IntPtr>? Finder()
    {
        if (OperatingSystem.IsWindows())
        {
            // The library exports the oldest calls itself; the rest come from the context's own lookup, which
            // answers a name it does not have with a small number instead of zero on some drivers.
            if (!NativeLibrary.TryLoad("opengl32.dll", out var windows)
                || !NativeLibrary.TryGetExport(windows, "wglGetProcAddress", out var wgl))
            {
                return null;
            }

            var lookup = (delegate* unmanaged<byte*, IntPtr>)wgl;
            return name => NativeLibrary.TryGetExport(windows, name, out var exported) ? exported : Lookup(lookup, name, windows: true);
        }

        if (OperatingSystem.IsMacOS())
        {
            return NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var mac)
                ? name => NativeLibrary.TryGetExport(mac, name, out var exported) ? exported : IntPtr.Zero
                : null;
        }

        foreach (var soname in (string[])["libGLX.so.0", "libGL.so.1", "libGL.so"])
        {
            if (NativeLibrary.TryLoad(soname, out var library) && NativeLibrary.TryGetExport(library, "glXGetProcAddressARB", out var glx))
            {
                var lookup = (delegate* unmanaged<byte*, IntPtr>)glx;
                return name => Lookup(lookup, name, windows: false) is var found && found != IntPtr.Zero ? found
                    : NativeLibrary.TryGetExport(library, name, out var exported) ? exported : IntPtr.Zero;
            }
        }

        return null;
    }

    private static IntPtr Lookup(delegate* unmanaged<byte*, IntPtr> lookup, string name, bool windows)
    {
        var bytes = stackalloc byte[name.Length + 1];
        for (var i = 0; i < name.Length; i++)
        {
            bytes[i] = (byte)name[i];
        }

        bytes[name.Length] = 0;
        var address = lookup(bytes);
        return windows && (long)address is >= -1 and <= 3 ? IntPtr.Zero : address;
    }
}
