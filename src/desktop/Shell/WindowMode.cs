using KnifeOrbit.Platform.Settings;
using Raylib_cs;

namespace KnifeOrbit.Desktop.Shell;

/// <summary>
/// Opens the window at the size and in the mode the settings remember, with a minimum size, and keeps the
/// window's full screen and vertical sync in step with the settings. Full screen is a borderless window over
/// the whole monitor, so the monitor keeps its resolution. The last windowed size goes back to the settings.
/// </summary>
internal sealed class WindowMode
{
    private bool fullScreen;
    private bool verticalSync;
    private int windowedWidth;
    private int windowedHeight;
    private int chosenWidth;
    private int chosenHeight;

    /// <summary>
    /// Opens the window no larger than the default size, which any screen takes, then gives it the remembered
    /// size as far as the largest monitor holds it: a remembered size larger than the screen can fail to open,
    /// or take the X server minutes. A size that had to change is said through <paramref name="warn"/> and put
    /// into the settings; returns whether it was.
    /// </summary>
    /// <param name="hidden">Opens the window unseen, for <see cref="Show"/> to show once there is a game to show.</param>
    public bool Open(PlayerSettings settings, string title, Action<string> warn, bool hidden = false)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(warn);
        var mended = OpenAtSize(settings, title, warn, hidden);

        // The size the settings now hold is the one the window was given; a later change of it resizes.
        chosenWidth = settings.WindowWidth;
        chosenHeight = settings.WindowHeight;
        return mended;
    }

    /// <summary>Shows a window opened hidden; a window already shown stays as it is.</summary>
    public static void Show()
    {
        if (Raylib.IsWindowReady() && Raylib.IsWindowState(ConfigFlags.HiddenWindow))
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
    }

    private bool OpenAtSize(PlayerSettings settings, string title, Action<string> warn, bool hidden)
    {
        // Multisampling is the canvas's (WindowCanvas), made once the window is open: asked of the window, it
        // makes the window slow to open.
        var flags = ConfigFlags.ResizableWindow;
        if (hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        if (settings.VerticalSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        verticalSync = settings.VerticalSync;
        var (storedWidth, storedHeight) = (settings.WindowWidth, settings.WindowHeight);
        var first = (Math.Min(storedWidth, PlayerSettings.DefaultWindowWidth), Math.Min(storedHeight, PlayerSettings.DefaultWindowHeight));
        Raylib.InitWindow(first.Item1, first.Item2, title);
        if (!Raylib.IsWindowReady() && first != (PlayerSettings.DefaultWindowWidth, PlayerSettings.DefaultWindowHeight))
        {
            Raylib.InitWindow(PlayerSettings.DefaultWindowWidth, PlayerSettings.DefaultWindowHeight, title);
            if (Raylib.IsWindowReady())
            {
                warn($"The window did not open at {storedWidth} × {storedHeight}; it opened at the default {PlayerSettings.DefaultWindowWidth} × {PlayerSettings.DefaultWindowHeight}, and the settings keep that size.");
                settings.WindowWidth = PlayerSettings.DefaultWindowWidth;
                settings.WindowHeight = PlayerSettings.DefaultWindowHeight;
                (windowedWidth, windowedHeight) = (settings.WindowWidth, settings.WindowHeight);
                return true;
            }
        }

        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        var (largestWidth, largestHeight) = LargestMonitor();
        var width = Math.Clamp(storedWidth, PlayerSettings.MinWindowWidth, Math.Max(PlayerSettings.MinWindowWidth, largestWidth));
        var height = Math.Clamp(storedHeight, PlayerSettings.MinWindowHeight, Math.Max(PlayerSettings.MinWindowHeight, largestHeight));
        (windowedWidth, windowedHeight) = (width, height);
        if ((width, height) != first)
        {
            Raylib.SetWindowSize(width, height);
            Raylib.SetWindowPosition(Math.Max(0, (largestWidth - width) / 2), Math.Max(0, (largestHeight - height) / 2));
        }

        if ((width, height) == (storedWidth, storedHeight))
        {
            return false;
        }

        warn($"The window of {storedWidth} × {storedHeight} in the settings is larger than the largest monitor ({largestWidth} × {largestHeight}); it opened at {width} × {height}, and the settings keep that size.");
        settings.WindowWidth = width;
        settings.WindowHeight = height;
        return true;
    }

    /// <summary>The widest and the tallest of the monitors; the default size when the system names none.</summary>
    private static (int Width, int Height) LargestMonitor()
    {
        var (width, height) = (0, 0);
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            width = Math.Max(width, Raylib.GetMonitorWidth(i));
            height = Math.Max(height, Raylib.GetMonitorHeight(i));
        }

        return width > 0 && height > 0 ? (width, height) : (PlayerSettings.DefaultWindowWidth, PlayerSettings.DefaultWindowHeight);
    }

    /// <summary>After the window is ready: the minimum size and the remembered mode.</summary>
    public void Start(PlayerSettings settings)
    {
        Raylib.SetWindowMinSize(PlayerSettings.MinWindowWidth, PlayerSettings.MinWindowHeight);
        Apply(settings);
    }

    /// <summary>Once per drawn frame: follows changes of the settings and notes the windowed size.</summary>
    public void Apply(PlayerSettings settings)
    {
        if (!fullScreen)
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();

            // The minimum size is a hint to the window manager; without one (or with one that ignores it) the
            // window is put back to the minimum here.
            if (windowedWidth < PlayerSettings.MinWindowWidth || windowedHeight < PlayerSettings.MinWindowHeight)
            {
                windowedWidth = Math.Max(windowedWidth, PlayerSettings.MinWindowWidth);
                windowedHeight = Math.Max(windowedHeight, PlayerSettings.MinWindowHeight);
                Raylib.SetWindowSize(windowedWidth, windowedHeight);
            }
        }

        // A size chosen on the settings page (not a window dragged to a size, which the settings learn at close).
        if (settings.WindowWidth != chosenWidth || settings.WindowHeight != chosenHeight)
        {
            chosenWidth = settings.WindowWidth;
            chosenHeight = settings.WindowHeight;
            if (!fullScreen)
            {
                Raylib.SetWindowSize(chosenWidth, chosenHeight);
                windowedWidth = chosenWidth;
                windowedHeight = chosenHeight;
            }
        }

        if (settings.FullScreen != fullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
            fullScreen = settings.FullScreen;
        }

        if (settings.VerticalSync != verticalSync)
        {
            verticalSync = settings.VerticalSync;
            if (verticalSync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    /// <summary>Writes the last windowed size into the settings, for the next launch to open at.</summary>
    public void Remember(PlayerSettings settings)
    {
        if (windowedWidth > 0 && windowedHeight > 0)
        {
            settings.WindowWidth = chosenWidth = windowedWidth;
            settings.WindowHeight = chosenHeight = windowedHeight;
        }
    }
}
