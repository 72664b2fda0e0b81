namespace KnifeOrbit.Platform.Hosting;

/// <summary>Real time as a host's loop sees it: a monotonic reading in seconds, and a way to wait for a moment.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since some fixed start; never goes back.</summary>
    double Now { get; }

    /// <summary>Returns once <see cref="Now"/> has reached <paramref name="time"/> (at once if it has).</summary>
    void WaitUntil(double time);
}
