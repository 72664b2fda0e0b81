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

    public void Open(PlayerSettings settings, string title)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (settings.VerticalSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        windowedWidth = chosenWidth = settings.WindowWidth;
        windowedHeight = chosenHeight = settings.WindowHeight;
        Raylib.InitWindow(windowedWidth, windowedHeight, title);
        verticalSync = settings.VerticalSync;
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
