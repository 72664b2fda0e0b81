namespace KnifeOrbit.Desktop;

/// <summary>How the window opens; its size and mode come from the player's settings.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>The game window's title.</summary>
    public const string DefaultTitle = "Knife Orbit";

    public string Title { get; init; } = DefaultTitle;

    /// <summary>Opens with debug drawing on: collider bounds and the components' own gizmos (F1 toggles it).</summary>
    public bool DebugDrawOn { get; init; }

    /// <summary>Opens with the in-game console showing (the backquote key toggles it).</summary>
    public bool ConsoleOpen { get; init; }

    /// <summary>
    /// A recording to show instead of a game to play: its frames run at their recorded pace, Space (or Enter)
    /// pauses and resumes, the right arrow steps one frame while paused.
    /// </summary>
    public Platform.Replay.ReplayRunner? Replay { get; init; }

    /// <summary>Loads the active scene again whenever a file of the content folder is saved, as F5 does by hand.</summary>
    public bool WatchContent { get; init; }

    /// <summary>Opens in the level editor; F2 enters and leaves it in any game but a replay.</summary>
    public bool EditAtStart { get; init; }

    /// <summary>Told each time the level editor opens over the game (F2), before the first edit can be made.</summary>
    public Action? EditorEntered { get; init; }

    /// <summary>Told just before the active scene loads again from its files (F5, or a save with <see cref="WatchContent"/>).</summary>
    public Action? ReloadRequested { get; init; }

    /// <summary>The game's own pages of the pause menu (a shop), listed on its main page and opened by title
    /// through the runtime's <see cref="Platform.Shell.MenuRequests"/>.</summary>
    public IReadOnlyList<Platform.Shell.MenuPage> MenuPages { get; init; } = [];

    /// <summary>
    /// The menu that stands over the game (the title and its pages): while its owner has it open, the window
    /// feeds it the keys, the gamepad and the pointer, draws it, and the game is paused.
    /// </summary>
    public Platform.Shell.FrontMenu? Front { get; init; }

    /// <summary>
    /// While a showcase page of <see cref="Front"/> is showing: where the scene is seen from instead of its main
    /// camera (an eye and the point it looks at), or null for the main camera. Game time stands still meanwhile,
    /// so only the view moves.
    /// </summary>
    public Func<Platform.Shell.MenuPage, (System.Numerics.Vector3 Eye, System.Numerics.Vector3 Target)?>? ShowcaseView { get; init; }

    /// <summary>The window, if <see cref="DesktopHost.OpenWindow"/> opened it already; otherwise the host opens it.</summary>
    public OpenedWindow? Window { get; init; }

    /// <summary>
    /// Told the steps of the start as they end ("window open", "renderer loaded", "first picture": right after the
    /// first picture is presented, "audio open": the device, opened after it), for the start-up timing; null when
    /// nobody times the start.
    /// </summary>
    public Action<string>? StartMark { get; init; }

    /// <summary>What "Restart level" of the pause menu does; by default the active scene loads again.</summary>
    public Action<Runtime> RestartLevel { get; init; } = static runtime => runtime.Scenes.Load(runtime.Scenes.ActiveIndex);
}
