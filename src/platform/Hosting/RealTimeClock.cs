using System.Diagnostics;

namespace KnifeOrbit.Platform.Hosting;

/// <summary>The machine's monotonic clock. A wait sleeps until shortly before the moment, then spins the rest.</summary>
public sealed class RealTimeClock : IFrameClock
{
    // Sleeping wakes late by up to a millisecond or so; the last stretch is spun to land on time.
    private const double SpinSeconds = 0.0015;

    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Now => watch.Elapsed.TotalSeconds;

    public void WaitUntil(double time)
    {
        var remaining = time - Now;
        if (remaining > SpinSeconds + 0.0005)
        {
            Thread.Sleep(TimeSpan.FromSeconds(remaining - SpinSeconds));
        }

        while (Now < time)
        {
            Thread.SpinWait(64);
        }
    }
}
