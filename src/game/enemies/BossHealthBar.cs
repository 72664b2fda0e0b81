using System.Collections;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Game.ProgressBars;

namespace KnifeOrbit.Game.Enemies;

/// <summary>A line bar showing a boss's hit points: full half a second after the start, then one step per hit.</summary>
public sealed class BossHealthBar : GOLineProgressBar
{
    [Setting]
    private Health? bossHealth;

    public Health? BossHealth
    {
        get => bossHealth;
        set => bossHealth = value;
    }

    protected override string? SettingsProblem() => base.SettingsProblem() ?? (bossHealth is null ? "bossHealth is not set" : null);

    protected override void BeforeFirstFrame() => StartRoutine(SetUp());

    private IEnumerator SetUp()
    {
        yield return new WaitForSeconds(0.5);
        var health = bossHealth ?? throw new InvalidOperationException($"BossHealthBar on '{Object.Path}' has no bossHealth.");
        float m = health.CurrentHealth;
        Initialize(0, m, m);
        health.OnDamaged.Subscribe(() => UpdateCurrentProgress(health.CurrentHealth));
    }
}
