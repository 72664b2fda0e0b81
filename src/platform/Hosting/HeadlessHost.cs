using System.Numerics;

namespace KnifeOrbit.Platform.Hosting;

/// <summary>
/// Runs frames without a window, the screen 1280 × 720, for a given number of seconds of game time. Every frame
/// lasts one frame at the runtime's target rate (<see cref="GameTime.TargetFrameTime"/>, the window's frame too),
/// or exactly 1/fps seconds when a rate is given. It stops early when a scene fails to load: with status 2 when
/// its content is at fault, 1 when the code is.
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    public static readonly Vector2 ScreenSize = new(1280, 720);

    public HeadlessHost(double seconds, int? framesPerSecond = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        if (framesPerSecond is { } fps)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(fps, 1);
        }

        Seconds = seconds;
        FramesPerSecond = framesPerSecond;
    }

    public double Seconds { get; }

    /// <summary>The rate every frame runs at, or null to follow the runtime's target rate.</summary>
    public int? FramesPerSecond { get; }

    /// <summary>The failure that stopped the run: a scene that could not be loaded.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Raised after each frame, for tools that watch the run.</summary>
    public event Action<Runtime>? FrameEnded;

    public int Run(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Input.ScreenSize = ScreenSize;
        var failureBefore = runtime.SceneLoadFailure;

        // Frames are counted per stretch of one rate, so that a run at one rate lasts exactly
        // ceil(seconds × rate) frames however long it is.
        var rate = Rate(runtime);
        var stretchStart = 0.0;
        var framesAtRate = 0L;
        while (((Seconds - stretchStart) * rate) - framesAtRate - 1e-6 > 0)
        {
            runtime.Frame(1f / rate);
            framesAtRate++;
            FrameEnded?.Invoke(runtime);
            if (runtime.SceneLoadFailure is { } failure && failure != failureBefore)
            {
                Failure = failure;
                return failure is Content.ContentException ? 2 : 1;
            }

            var next = Rate(runtime);
            if (next != rate)
            {
                stretchStart += framesAtRate / (double)rate;
                framesAtRate = 0;
                rate = next;
            }
        }

        return 0;
    }

    private int Rate(Runtime runtime) => FramesPerSecond ?? runtime.Time.GameFrameRate;
}
