using System.Numerics;

namespace KnifeOrbit.Platform.Replay;

/// <summary>
/// Records a game as it is played: watches the raw input of every pass, whichever device gave it (the
/// window's, a script, the autopilot, or the pause menu's frozen input), and writes down what changed in each pass (a game frame, or a UI frame drawn while the game stands still), the length of the
/// game frames, and every <see cref="RecordingHeader.CheckpointEvery"/> game frames a hash of the state. A
/// checkpoint is taken at the first pass after its frame, before anything of the next pass has run, so it is
/// the state in which that frame ended.
/// </summary>
public sealed class InputRecorder : IInputObserver
{
    private readonly Runtime runtime;
    private readonly RecordingWriter writer;
    private readonly Func<Runtime, ulong> hash;
    private readonly int checkpointEvery;
    private readonly bool[] keys;
    private Vector2 pointer;
    private bool pointerDown;
    private Vector2 stick;
    private Vector2 screen;
    private readonly int[] touchIds = new int[RawInput.MaxTouches];
    private readonly Vector2[] touchPositions = new Vector2[RawInput.MaxTouches];
    private int touchCount;
    private long lastFrame;
    private long lastCheckpoint;
    private int uiFrames;
    private float frameTime = float.NaN;
    private bool finished;
    private string? pendingAction;

    public InputRecorder(Runtime runtime, RecordingWriter writer, Func<Runtime, ulong> hash, RecordingHeader header)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(hash);
        ArgumentNullException.ThrowIfNull(header);
        this.runtime = runtime;
        this.writer = writer;
        this.hash = hash;
        checkpointEvery = Math.Max(1, header.CheckpointEvery);
        screen = header.ScreenSize;
        keys = new bool[Enum.GetValues<Key>().Length];
        writer.WriteHeader(header);
    }

    public void Sampled(RawInput raw, double gameTime)
    {
        ArgumentNullException.ThrowIfNull(raw);
        var frame = runtime.Time.FrameCount;
        var gamePass = frame != lastFrame;
        // A game pass has moved time on already; the frame that ended did so at the time before it.
        CheckpointIfDue(gamePass ? frame - 1 : frame, gamePass ? gameTime - runtime.Time.Delta : gameTime);
        int ui;
        if (gamePass)
        {
            EndUIFrames();
            lastFrame = frame;
            ui = 0;
            if (runtime.Time.Delta != frameTime)
            {
                frameTime = runtime.Time.Delta;
                writer.WriteFrameTime(frame, gameTime, frameTime);
            }
        }
        else
        {
            ui = ++uiFrames;
        }

        if (pendingAction is { } action)
        {
            writer.WriteAction(frame, ui, gameTime, action);
            pendingAction = null;
        }

        Record(raw, frame, ui, gameTime);
    }

    /// <summary>
    /// Notes that the host did something on the player's word between two passes, such as a menu's restart;
    /// it is written with the pass that comes next, and a replay does it again just before that pass.
    /// </summary>
    public void NoteAction(string name) => pendingAction = name;

    /// <summary>Notes how a level ended, in the frame it ended in.</summary>
    public void WriteOutcome(string scene, string outcome) =>
        writer.WriteOutcome(runtime.Time.FrameCount, runtime.Time.NowPrecise, scene, outcome);

    /// <summary>Ends the recording with the state as it stands now; later calls do nothing.</summary>
    public void Finish()
    {
        if (finished)
        {
            return;
        }

        finished = true;
        CheckpointIfDue(lastFrame, runtime.Time.NowPrecise);
        EndUIFrames();
        writer.WriteCheckpoint(lastFrame, runtime.Time.NowPrecise, hash(runtime), end: true);
        writer.Flush();
    }

    private void CheckpointIfDue(long completed, double time)
    {
        if (completed > lastCheckpoint && completed % checkpointEvery == 0)
        {
            lastCheckpoint = completed;
            writer.WriteCheckpoint(completed, time, hash(runtime), end: false);
        }
    }

    private void EndUIFrames()
    {
        if (uiFrames > 0)
        {
            writer.WriteUIFrames(lastFrame, uiFrames);
            uiFrames = 0;
        }
    }

    private void Record(RawInput raw, long frame, int ui, double time)
    {
        if (runtime.Input.ScreenSize != screen)
        {
            screen = runtime.Input.ScreenSize;
            writer.WriteScreen(frame, ui, time, screen);
        }

        if (raw.PointerDown != pointerDown)
        {
            pointerDown = raw.PointerDown;
            pointer = raw.PointerPosition;
            writer.WritePointer(frame, ui, time, pointerDown ? RecordedEventKind.PointerDown : RecordedEventKind.PointerUp, pointer);
        }
        else if (raw.PointerPosition != pointer)
        {
            pointer = raw.PointerPosition;
            writer.WritePointer(frame, ui, time, RecordedEventKind.PointerMove, pointer);
        }

        for (var k = 1; k < keys.Length; k++)
        {
            if (raw.Keys[k] != keys[k])
            {
                keys[k] = raw.Keys[k];
                writer.WriteKey(frame, ui, time, (Key)k, keys[k]);
            }
        }

        if (raw.Stick != stick)
        {
            stick = raw.Stick;
            writer.WriteStick(frame, ui, time, stick);
        }

        if (TouchesChanged(raw))
        {
            touchCount = raw.TouchCount;
            Array.Copy(raw.TouchIds, touchIds, touchCount);
            Array.Copy(raw.TouchPositions, touchPositions, touchCount);
            writer.WriteTouches(frame, ui, time, raw);
        }
    }

    private bool TouchesChanged(RawInput raw)
    {
        if (raw.TouchCount != touchCount)
        {
            return true;
        }

        for (var i = 0; i < touchCount; i++)
        {
            if (raw.TouchIds[i] != touchIds[i] || raw.TouchPositions[i] != touchPositions[i])
            {
                return true;
            }
        }

        return false;
    }
}
