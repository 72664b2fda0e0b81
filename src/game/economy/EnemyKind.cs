namespace KnifeOrbit.Game.Economy;

/// <summary>What an enemy is worth: a striker least, a shooter more, the boss whose bar is on screen a shower.</summary>
public enum EnemyKind
{
    Striker,
    Shooter,
    Boss,
}
