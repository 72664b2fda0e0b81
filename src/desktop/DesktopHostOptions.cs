namespace KnifeOrbit.Desktop;

/// <summary>How the window opens.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Knife Orbit";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;
}
