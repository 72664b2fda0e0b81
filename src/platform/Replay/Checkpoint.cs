namespace KnifeOrbit.Platform.Replay;

/// <summary>The state hash after game frame <see cref="Frame"/>; <see cref="IsEnd"/> marks the last one.</summary>
public sealed record Checkpoint(long Frame, double Time, ulong Hash, bool IsEnd);
