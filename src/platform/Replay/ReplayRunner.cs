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
    private readonly Dictionary<(long Frame, int Ui), string> actionAt;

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
        actionAt = recording.Events.Where(e => e.Kind == RecordedEventKind.HostAction).ToDictionary(e => (e.Frame, e.Ui), e => e.Action);
        input = new ReplayInput(runtime, recording);
        runtime.Input.Device = input;
    }

    /// <summary>Raised after each game frame and the UI frames that followed it.</summary>
    public event Action<Runtime>? FrameEnded;

    public ReplayResult Run()
    {
        var frameTimes = recording.Events.Where(e => e.Kind == RecordedEventKind.FrameTime).ToDictionary(e => e.Frame, e => e.FrameTime);
        var checkpoints = recording.Checkpoints;
        var nextCheckpoint = 0;
        var compared = 0;
        var frameTime = (float)runtime.Time.TargetFrameTime;
        RunUiFrames(0);
        for (long frame = 1; frame <= recording.LastFrame; frame++)
        {
            if (frameTimes.TryGetValue(frame, out var recorded))
            {
                frameTime = recorded;
            }

            Begin((frame, 0));
            runtime.Frame(frameTime, draw: false);
            while (nextCheckpoint < checkpoints.Count && checkpoints[nextCheckpoint].Frame == frame && !checkpoints[nextCheckpoint].IsEnd)
            {
                if (Compare(checkpoints[nextCheckpoint++], ref compared) is { } diverged)
                {
                    return diverged;
                }
            }

            RunUiFrames(frame);
            FrameEnded?.Invoke(runtime);
        }

        for (; nextCheckpoint < checkpoints.Count; nextCheckpoint++)
        {
            if (Compare(checkpoints[nextCheckpoint], ref compared) is { } diverged)
            {
                return diverged;
            }
        }

        return new ReplayResult(recording.LastFrame, compared, null, 0);
    }

    private void RunUiFrames(long frame)
    {
        if (recording.UiFrames.TryGetValue(frame, out var count))
        {
            for (var ui = 1; ui <= count; ui++)
            {
                Begin((frame, ui));
                runtime.UiFrame();
            }
        }
    }

    private void Begin((long Frame, int Ui) pass)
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

    private ReplayResult? Compare(Checkpoint checkpoint, ref int compared)
    {
        compared++;
        var got = hash(runtime);
        return got == checkpoint.Hash ? null : new ReplayResult(runtime.Time.FrameCount, compared, checkpoint, got);
    }
}
