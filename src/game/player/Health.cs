namespace KnifeOrbit.Game.Player;

/// <summary>Whole hit points that fall by one per hit, reporting every hit and every hit at zero or below.</summary>
public sealed class Health : Component, IDamageable
{
    public readonly CallbackList OnDeath = new();
    public readonly CallbackList OnDamaged = new();

    [Setting]
    private int maxHealth;

    public int CurrentHealth { get; private set; }

    public int MaxHealth => maxHealth;

    public void TakeDamage()
    {
        CurrentHealth--;
        if (OnDamaged.Count > 0)
        {
            OnDamaged.Invoke();
        }

        if (CurrentHealth > 0)
        {
            return;
        }

        if (OnDeath.Count > 0)
        {
            OnDeath.Invoke();
        }
    }

    protected override void BeforeFirstFrame() => CurrentHealth = maxHealth;
}
