using KnifeOrbit.Desktop.Shell;
using KnifeOrbit.Platform.Settings;

namespace KnifeOrbit.Desktop;

/// <summary>
/// A window opened before its runtime was ready (<see cref="DesktopHost.OpenWindow"/>), for the host to run the
/// game in: what opening it did to the settings and the warnings it gave wait for the runtime's log.
/// </summary>
public sealed class OpenedWindow
{
    internal OpenedWindow(WindowMode mode, PlayerSettings settings, bool ready, bool mended, IReadOnlyList<string> warnings)
    {
        Mode = mode;
        Settings = settings;
        Ready = ready;
        Mended = mended;
        Warnings = warnings;
    }

    /// <summary>The settings the window opened with; the runtime's must be the same object.</summary>
    public PlayerSettings Settings { get; }

    /// <summary>False when the window or its OpenGL context could not be made.</summary>
    public bool Ready { get; }

    internal WindowMode Mode { get; }

    internal bool Mended { get; }

    internal IReadOnlyList<string> Warnings { get; }

    /// <summary>The renderer made ready by <see cref="Prepare"/>; null until then.</summary>
    internal SceneRenderer? Renderer { get; private set; }

    /// <summary>
    /// Makes the renderer and the UI's letters in the open window, before there is a game to draw: the window's
    /// thread has nothing else to do while the game is made ready. With <paramref name="world"/>, the world's
    /// meshes, shaders and shadow map load too (otherwise they load after the first picture).
    /// </summary>
    public void Prepare(bool world = false)
    {
        if (!Ready)
        {
            return;
        }

        if (Renderer is null)
        {
            Renderer = new SceneRenderer(new ConsoleOverlay());
            UI.UIRenderer.Font.Load();
        }

        if (world && !Renderer.Loaded)
        {
            Renderer.Load();
        }
    }

    /// <summary>Closes a window that no game will run in (the game's composition failed).</summary>
    public void Close()
    {
        if (Ready)
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}
