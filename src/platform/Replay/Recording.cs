namespace KnifeOrbit.Platform.Replay;

/// <summary>A recorded game as read back: its header, its input by pass, its checkpoints and outcomes.</summary>
public sealed class Recording
{
    public Recording(
        RecordingHeader header,
        IReadOnlyList<RecordedEvent> events,
        IReadOnlyDictionary<long, int> uiFrames,
        IReadOnlyList<Checkpoint> checkpoints,
        IReadOnlyList<LevelOutcome> outcomes)
    {
        Header = header;
        Events = events;
        UIFrames = uiFrames;
        Checkpoints = checkpoints;
        Outcomes = outcomes;
    }

    public RecordingHeader Header { get; }

    /// <summary>Input changes in the order they happened.</summary>
    public IReadOnlyList<RecordedEvent> Events { get; }

    /// <summary>The number of UI frames drawn after a game frame, for the game frames that had any.</summary>
    public IReadOnlyDictionary<long, int> UIFrames { get; }

    public IReadOnlyList<Checkpoint> Checkpoints { get; }

    public IReadOnlyList<LevelOutcome> Outcomes { get; }

    /// <summary>The last game frame the recording covers: its end checkpoint's, else its last checkpoint's.</summary>
    public long LastFrame => Checkpoints.Count == 0 ? 0 : Checkpoints[^1].Frame;

    /// <summary>Whether the game that was recorded reached its end (the recording has its end checkpoint).</summary>
    public bool IsComplete => Checkpoints.Count > 0 && Checkpoints[^1].IsEnd;
}
