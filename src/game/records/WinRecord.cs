namespace KnifeOrbit.Game.Records;

/// <summary>What one win earned and where the level's records stand after it; times in milliseconds.</summary>
public readonly record struct WinRecord(bool Crown, bool Clock, int TimeMs, int BestMs, bool NewBest, int ParMs);
