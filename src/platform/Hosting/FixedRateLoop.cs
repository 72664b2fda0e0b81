namespace KnifeOrbit.Platform.Hosting;

/// <summary>
/// Paces a runtime on a host that draws in real time. Each turn runs the game frames that real time asks
/// for, every one exactly <see cref="GameTime.TargetFrameTime"/> long, and draws in the last of them; when
/// none is due yet it waits for the next, so a fast display draws no more often than the target rate. At most
/// <see cref="MaxGameFramesPerDraw"/> game frames run per picture: a machine slower than that sees the game
/// slow down rather than fall further and further behind. While <see cref="Paused"/>, each turn draws a UI
/// frame at the target rate and game time stands still.
/// </summary>
public sealed class FixedRateLoop
{
    /// <summary>Game frames one picture may follow; at a target of 60 the game keeps real time down to 12 pictures a second.</summary>
    public const int MaxGameFramesPerDraw = 5;

    private readonly Runtime runtime;
    private readonly IFrameClock clock;
    private readonly FixedStepClock gameFrames = new(1.0 / GameTime.DefaultFrameRate, MaxGameFramesPerDraw);
    private double lastTurn = double.NaN;

    public FixedRateLoop(Runtime runtime, IFrameClock clock)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(clock);
        this.runtime = runtime;
        this.clock = clock;
    }

    /// <summary>
    /// Runs one game frame in place of <see cref="Runtime.Frame"/>, given its length and whether to draw it: a
    /// replay runs its recording's frames this way, at their recorded lengths.
    /// </summary>
    public Action<float, bool>? RunGameFrame { get; set; }

    /// <summary>While set, turns draw UI frames and run no game frame.</summary>
    public bool Paused { get; set; }

    /// <summary>Real time in seconds that ran no game frame, because pictures took too long.</summary>
    public double DroppedTime => gameFrames.DroppedTime;

    /// <summary>One turn of the host's loop: waits until a game frame is due, runs those due, draws once.</summary>
    /// <returns>The game frames run; 0 for a UI frame.</returns>
    public int Turn()
    {
        var frameTime = runtime.Time.TargetFrameTime;
        gameFrames.Step = frameTime;
        if (Paused)
        {
            var start = clock.Now;
            lastTurn = start;
            gameFrames.Reset();
            runtime.UIFrame();
            clock.WaitUntil(start + frameTime);
            return 0;
        }

        int due;
        while (true)
        {
            var now = clock.Now;
            var elapsed = double.IsNaN(lastTurn) ? frameTime : Math.Max(0, now - lastTurn);
            lastTurn = now;
            due = gameFrames.Advance(elapsed);
            if (due > 0)
            {
                break;
            }

            clock.WaitUntil(now + gameFrames.UntilNextStep);
        }

        var delta = (float)frameTime;
        for (var i = 0; i < due; i++)
        {
            if (RunGameFrame is { } run)
            {
                run(delta, i == due - 1);
            }
            else
            {
                runtime.Frame(delta, draw: i == due - 1);
            }
        }

        return due;
    }
}
