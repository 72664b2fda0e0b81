namespace KnifeOrbit.Desktop;

/// <summary>How the window opens.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Knife Orbit";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Opens with debug drawing on: collider bounds and the components' own gizmos (F1 toggles it).</summary>
    public bool DebugDrawOn { get; init; }

    /// <summary>Opens with the in-game console showing (the backquote key toggles it).</summary>
    public bool ConsoleOpen { get; init; }
}
