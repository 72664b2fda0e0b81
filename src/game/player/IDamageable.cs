namespace KnifeOrbit.Game.Player;

/// <summary>Anything that can be hit: it tells its hit points and takes one hit.</summary>
public interface IDamageable
{
    int CurrentHealth { get; }

    void TakeDamage();
}
