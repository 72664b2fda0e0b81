namespace KnifeOrbit.Platform.Replay;

/// <summary>How a level of a recorded game ended, and in which game frame.</summary>
public sealed record LevelOutcome(long Frame, double Time, string Scene, string Outcome);
