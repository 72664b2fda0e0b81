using KnifeOrbit.Platform.Shell;

namespace KnifeOrbit.Platform.Replay;

/// <summary>
/// Shows a recording in the window at the pace it was played: the host's fixed-rate loop runs the recording's
/// frames in place of new ones. Confirm (Space) pauses and resumes; Right steps one frame while paused. A pause
/// only redraws the picture, so the game's state stays exactly the recording's and its checkpoints still hold.
/// </summary>
public sealed class ReplayViewer
{
    private readonly Runtime runtime;
    private readonly ReplayRunner runner;
    private readonly IFrameClock clock;
    private int steps;
    private bool reported;

    public ReplayViewer(Runtime runtime, ReplayRunner runner, FixedRateLoop frames, IFrameClock clock)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(frames);
        ArgumentNullException.ThrowIfNull(clock);
        this.runtime = runtime;
        this.runner = runner;
        this.clock = clock;
        frames.RunGameFrame = (_, draw) => runner.StepFrame(draw);
    }

    public bool Paused { get; private set; }

    /// <summary>Takes the player's commands of this turn while no menu is open.</summary>
    public void Handle(ReadOnlySpan<MenuCommand> commands)
    {
        foreach (var command in commands)
        {
            if (command == MenuCommand.Confirm)
            {
                Paused = !Paused;
            }
            else if (command == MenuCommand.Right && Paused)
            {
                steps++;
            }
        }
    }

    /// <summary>
    /// Does this turn's work when the viewer holds the game (paused, or at the recording's end): the frames
    /// stepped, then one picture. Returns false when the host's loop should run the turn as usual.
    /// </summary>
    public bool Turn()
    {
        Report();
        if (!Paused && !runner.Done)
        {
            steps = 0;
            return false;
        }

        var start = clock.Now;
        for (; steps > 0; steps--)
        {
            runner.StepFrame(draw: false);
        }

        runtime.Renderer?.Draw(runtime);
        clock.WaitUntil(start + runtime.Time.TargetFrameTime);
        return true;
    }

    private void Report()
    {
        if (reported || runner.Result is not { } result)
        {
            return;
        }

        reported = true;
        if (result.Diverged is { } at)
        {
            runtime.Log.Error($"replay diverged at frame {at.Frame}: expected {at.Hash:x16}, got {result.Got:x16}");
        }
        else
        {
            runtime.Log.Info($"replay: the recording's {result.Frames} frames are over, {result.CheckpointsCompared} checkpoints equal");
        }
    }
}
