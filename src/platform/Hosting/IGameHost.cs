namespace KnifeOrbit.Platform.Hosting;

/// <summary>
/// Runs a runtime's frames: the desktop host in a window in real time, the headless host with a fixed frame
/// time. Everything above the host is shared.
/// </summary>
public interface IGameHost
{
    /// <summary>Runs frames until the host is done; returns the exit status.</summary>
    int Run(Runtime runtime);
}
