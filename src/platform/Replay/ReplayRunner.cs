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

    /// <summary>Installs the recording's input on <paramref name="runtime"/>, whose scene is loaded already.</summary>
    public ReplayRunner(Runtime runtime, Recording recording, Func<Runtime, ulong> hash)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(hash);
        this.runtime = runtime;
        this.recording = recording;
        this.hash = hash;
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

            input.Pass = (frame, 0);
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
                input.Pass = (frame, ui);
                runtime.UiFrame();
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
