using System.Numerics;

namespace KnifeOrbit.Platform;

/// <summary>
/// Runs frames without a window: every frame lasts exactly 1/fps seconds, the screen is 1280 × 720, and the
/// run lasts a given number of seconds of game time. It stops early when a scene fails to load: with status 2
/// when its content is at fault, 1 when the code is.
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    public static readonly Vector2 ScreenSize = new(1280, 720);

    public HeadlessHost(double seconds, int framesPerSecond = 60)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        ArgumentOutOfRangeException.ThrowIfLessThan(framesPerSecond, 1);
        Seconds = seconds;
        FramesPerSecond = framesPerSecond;
    }

    public double Seconds { get; }

    public int FramesPerSecond { get; }

    /// <summary>Frames the run lasts: enough for game time to reach <see cref="Seconds"/>.</summary>
    public int FrameCount => (int)Math.Ceiling((Seconds * FramesPerSecond) - 1e-6);

    /// <summary>The failure that stopped the run: a scene that could not be loaded.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Raised after each frame, for tools that watch the run.</summary>
    public event Action<Runtime>? FrameEnded;

    public int Run(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Input.ScreenSize = ScreenSize;
        var frameTime = 1f / FramesPerSecond;
        var failureBefore = runtime.SceneLoadFailure;
        for (var i = 0; i < FrameCount; i++)
        {
            runtime.Frame(frameTime);
            FrameEnded?.Invoke(runtime);
            if (runtime.SceneLoadFailure is { } failure && failure != failureBefore)
            {
                Failure = failure;
                return failure is Content.ContentException ? 2 : 1;
            }
        }

        return 0;
    }
}
