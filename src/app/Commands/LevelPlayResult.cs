namespace KnifeOrbit.App.Commands;

/// <summary>How one headless play of a level ended, with the figures of the balance table.</summary>
/// <param name="Result">"won", "lost" or "no end" (the time ran out first).</param>
/// <param name="Seconds">Game time at the end: when the win or the loss was raised, else the time limit.</param>
/// <param name="Problems">The warnings and errors the level logged, with their frame.</param>
/// <param name="CoinsTaken">Coins the player took, those flying in after the end included.</param>
/// <param name="Bonus">The win bonus; 0 after a loss.</param>
public sealed record LevelPlayResult(
    string Scene,
    string Result,
    double Seconds,
    int HitPoints,
    int KnivesPickedUp,
    int KnivesThrown,
    int EnemiesKilled,
    int Enemies,
    IReadOnlyList<string> Problems,
    int CoinsTaken = 0,
    int Bonus = 0);
