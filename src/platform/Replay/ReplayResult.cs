namespace KnifeOrbit.Platform.Replay;

/// <summary>
/// What a replay found: the game frames it ran and the checkpoints it compared, and at the first checkpoint
/// whose state differed, that checkpoint and the hash it got.
/// </summary>
public sealed record ReplayResult(long Frames, int CheckpointsCompared, Checkpoint? Diverged, ulong Got)
{
    public bool Matched => Diverged is null;
}
