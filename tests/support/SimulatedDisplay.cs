namespace KnifeOrbit.Testing;

/// <summary>
/// A clock and a renderer that stand for a display drawing at a fixed rate: each picture takes 1/rate seconds
/// of clock time, and a wait moves the clock straight to its end.
/// </summary>
public sealed class SimulatedDisplay : IFrameClock, IFrameRenderer
{
    public SimulatedDisplay(double picturesPerSecond)
    {
        PictureTime = 1.0 / picturesPerSecond;
    }

    public double PictureTime { get; set; }

    public double Now { get; private set; }

    public int Pictures { get; private set; }

    /// <summary>Game time at each picture.</summary>
    public List<double> PictureGameTimes { get; } = [];

    public void WaitUntil(double time) => Now = Math.Max(Now, time);

    public void Draw(Runtime runtime)
    {
        Pictures++;
        PictureGameTimes.Add(runtime.Time.NowPrecise);
        Now += PictureTime;
    }
}
