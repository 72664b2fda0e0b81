using System.Diagnostics;

namespace KnifeOrbit.Desktop;

/// <summary>
/// Holds the loop to a target frame rate: frame times come from a monotonic clock, and the pacer sleeps until
/// the next frame is due, spinning only for the last millisecond. A loop that falls behind starts afresh rather
/// than rushing frames to catch up.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrameStart;
    private double nextDue;
    private bool started;

    /// <summary>Seconds since the previous call (one frame at the target rate for the first call).</summary>
    public double BeginFrame(int targetFrameRate)
    {
        var now = clock.Elapsed.TotalSeconds;
        var elapsed = started ? now - lastFrameStart : 1.0 / Math.Max(targetFrameRate, 30);
        started = true;
        lastFrameStart = now;
        return elapsed;
    }

    /// <summary>Waits until the next frame is due; a rate of 0 or less does not wait.</summary>
    public void WaitForNextFrame(int targetFrameRate)
    {
        if (targetFrameRate <= 0)
        {
            return;
        }

        var period = 1.0 / targetFrameRate;
        var now = clock.Elapsed.TotalSeconds;
        nextDue = nextDue <= 0 || now - nextDue > period ? lastFrameStart + period : nextDue + period;
        var remaining = nextDue - now;
        if (remaining > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
        }

        while (clock.Elapsed.TotalSeconds < nextDue)
        {
            Thread.SpinWait(64);
        }
    }
}
