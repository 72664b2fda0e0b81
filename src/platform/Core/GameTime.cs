namespace KnifeOrbit.Platform;

/// <summary>Game time since start, frame time, the physics step and the target frame rate.</summary>
public sealed class GameTime
{
    /// <summary>Game time in seconds since the runtime started, kept in double so long runs stay exact.</summary>
    public double NowPrecise { get; private set; }

    public float Now => (float)NowPrecise;

    /// <summary>Duration of the current frame in seconds.</summary>
    public float Delta { get; private set; }

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDelta { get; set; } = 0.02f;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the desktop paces to; 0 leaves the pace to the host. Headless runs ignore it.</summary>
    public int TargetFrameRate { get; set; }

    internal void Advance(float delta)
    {
        Delta = delta;
        NowPrecise += delta;
        FrameCount++;
    }
}
