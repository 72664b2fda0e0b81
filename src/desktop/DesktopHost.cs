using KnifeOrbit.Platform;

namespace KnifeOrbit.Desktop;

/// <summary>Runs the frame loop in a window in real time, drawing the scene and feeding device input.</summary>
public static class DesktopHost
{
    /// <summary>Opens the window and runs until it is closed; returns the exit status.</summary>
    public static int Run(Runtime runtime, DesktopHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        Console.Error.WriteLine("The window is not built yet; use 'run' to play headless.");
        return 2;
    }
}
