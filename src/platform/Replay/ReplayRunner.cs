namespace KnifeOrbit.Platform.Replay;

/// <summary>
/// Runs a recording headless, as fast as it goes: its game frames at their recorded lengths and the UI frames
/// drawn between them, with its input, comparing the state hash at every checkpoint. It stops at the first
/// checkpoint that differs.
/// </summary>
public sealed class ReplayRunner
{
    private readonly Runtime runtime;
    private readonly Recording recording;
    private readonly Func<Runtime, ulong> hash;
    private readonly ReplayInput input;
    private readonly IReadOnlyDictionary<string, Action<Runtime>> actions;
    private readonly Dictionary<(long Frame, int UI), string> actionAt;
    private readonly Dictionary<long, float> frameTimes;
    private float frameTime;
    private int nextCheckpoint;
    private int compared;

    /// <summary>Installs the recording's input on <paramref name="runtime"/>, whose scene is loaded already.</summary>
    /// <param name="actions">What the host's recorded actions do, by name (a restart of the level).</param>
    public ReplayRunner(Runtime runtime, Recording recording, Func<Runtime, ulong> hash, IReadOnlyDictionary<string, Action<Runtime>>? actions = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(hash);
        this.runtime = runtime;
        this.recording = recording;
        this.hash = hash;
        this.actions = actions ?? new Dictionary<string, Action<Runtime>>();
        frameTimes = recording.Events.Where(e => e.Kind == RecordedEventKind.FrameTime).ToDictionary(e => e.Frame, e => e.FrameTime);
        frameTime = (float)runtime.Time.TargetFrameTime;
        actionAt = recording.Events.Where(e => e.Kind == RecordedEventKind.HostAction).ToDictionary(e => (e.Frame, e.UI), e => e.Action);
        input = new ReplayInput(runtime, recording);
        runtime.Input.Device = input;
    }

    /// <summary>Raised after each game frame and the UI frames that followed it.</summary>
    public event Action<Runtime>? FrameEnded;

    /// <summary>Whether every frame has run or a checkpoint has differed; <see cref="Result"/> then says which.</summary>
    public bool Done => Result is not null;

    public ReplayResult? Result { get; private set; }

    /// <summary>The last game frame run.</summary>
    public long Frame { get; private set; }

    /// <summary>Runs the whole recording.</summary>
    public ReplayResult Run()
    {
        while (!Done)
        {
            StepFrame(draw: false);
        }

        return Result!;
    }

    /// <summary>
    /// Runs the next game frame at its recorded length, compares its checkpoints, then runs the UI frames that
    /// followed it; after the last frame, compares the end checkpoint. Does nothing once <see cref="Done"/>.
    /// </summary>
    public void StepFrame(bool draw)
    {
        if (Done)
        {
            return;
        }

        if (Frame == 0)
        {
            RunUIFrames(0);
        }

        if (Frame >= recording.LastFrame)
        {
            for (; nextCheckpoint < recording.Checkpoints.Count; nextCheckpoint++)
            {
                if (Compare(recording.Checkpoints[nextCheckpoint]) is { } diverged)
                {
                    Result = diverged;
                    return;
                }
            }

            Result = new ReplayResult(Frame, compared, null, 0);
            return;
        }

        var frame = ++Frame;
        if (frameTimes.TryGetValue(frame, out var recorded))
        {
            frameTime = recorded;
        }

        Begin((frame, 0));
        runtime.Frame(frameTime, draw);
        var checkpoints = recording.Checkpoints;
        while (nextCheckpoint < checkpoints.Count && checkpoints[nextCheckpoint].Frame == frame && !checkpoints[nextCheckpoint].IsEnd)
        {
            if (Compare(checkpoints[nextCheckpoint++]) is { } diverged)
            {
                Result = diverged;
                return;
            }
        }

        RunUIFrames(frame);
        FrameEnded?.Invoke(runtime);
        if (frame == recording.LastFrame)
        {
            StepFrame(draw: false);
        }
    }

    private void RunUIFrames(long frame)
    {
        if (recording.UIFrames.TryGetValue(frame, out var count))
        {
            for (var ui = 1; ui <= count; ui++)
            {
                Begin((frame, ui));
                runtime.UIFrame();
            }
        }
    }

    private void Begin((long Frame, int UI) pass)
    {
        input.Pass = pass;
        if (actionAt.TryGetValue(pass, out var name))
        {
            if (actions.TryGetValue(name, out var action))
            {
                action(runtime);
            }
            else
            {
                runtime.Log.Warning($"The recording's host action '{name}' at frame {pass.Frame} is not known here; it is left out.");
            }
        }
    }

    private ReplayResult? Compare(Checkpoint checkpoint)
    {
        compared++;
        var got = hash(runtime);
        return got == checkpoint.Hash ? null : new ReplayResult(runtime.Time.FrameCount, compared, checkpoint, got);
    }
}
