using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Bosses;

/// <summary>
/// Shows the boss's strike as a pattern a player can learn. A disc on the ground marks its reach. Once the boss
/// has struck, the disc goes dull for the pause before it can strike again (the moment to close in); over the
/// last part of that pause it winds up, blinking hotter while the boss's body flashes; then it glows: ready, a
/// step inside is a hit. A strike is recognised as a hit on the player while the player is within the reach.
/// The pause is the boss's own attack period, read from the boss, so the disc cannot promise a moment the boss
/// does not keep.
/// </summary>
public sealed class BossWindUp : Component, ICheckedSettings, ISceneCheck
{
    private const float ReachSlack = 0.15f;
    private const float DiscHeight = 0.03f;

    private static readonly Rgba spentColor = new(0.35f, 0.35f, 0.4f, 1f);
    private static readonly Rgba readyColor = new(0.95f, 0.25f, 0.12f, 1f);
    private static readonly Rgba hotColor = new(1f, 0.85f, 0.3f, 1f);

    [Setting]
    private StrikingEnemy? boss;

    [Setting]
    private MeshRenderer? disc;

    [Setting]
    private MeshRenderer? body;

    /// <summary>Seconds at the end of the boss's pause that the wind-up shows.</summary>
    [Setting]
    private float windUp = 0.6f;

    private Health? playerHealth;
    private SceneObject? player;
    private double struckAt = double.NegativeInfinity;
    private double lastBodyFlash = double.NegativeInfinity;

    public StrikingEnemy? Boss => boss;

    /// <summary>How long the disc stays dull after a strike: the boss's attack period.</summary>
    public float Pause => boss is null ? 0f : boss.AttackPeriod;

    /// <summary>The boss can strike now.</summary>
    public bool IsReady => Time.NowPrecise >= struckAt + Pause;

    /// <summary>The boss is in the last part of its pause and will be ready soon.</summary>
    public bool IsWindingUp => !IsReady && Time.NowPrecise >= struckAt + Pause - windUp;

    public void CheckSettings(SceneCheck check) => check.Refuse(this, boss is null ? "needs the boss's StrikingEnemy"
        : windUp < 0f ? $"windUp {windUp} is below 0" : null);

    // The boss's period is its own setting, sound only once every component's settings are filled.
    public void CheckScene(SceneCheck check) => check.Refuse(this, boss is null ? null
        : boss.AttackPeriod <= 0f ? $"the boss '{boss.Object.Path}' has attackPeriod {boss.AttackPeriod}, which leaves no pause to show"
        : windUp > boss.AttackPeriod ? $"windUp {windUp} is longer than the attackPeriod {boss.AttackPeriod} of the boss '{boss.Object.Path}'" : null);

    protected override void BeforeFirstFrame()
    {
        player = FindWithTag(GameConstants.TagPlayer);
        playerHealth = player?.GetComponent<Health>();
        playerHealth?.OnDamaged.Subscribe(OnPlayerHit);
    }

    protected override void AfterEveryFrame()
    {
        if (!Exists(boss) || !Exists(disc))
        {
            return;
        }

        if (!boss.IsAlive)
        {
            disc.Object.SetActive(false);
            return;
        }

        var at = boss.Transform.Position;
        disc.Transform.Position = at with { Y = at.Y + DiscHeight };
        var d = boss.AttackRadius * 2f;
        disc.Size = new System.Numerics.Vector3(d, 0.02f, d);
        var now = Time.NowPrecise;
        if (IsReady)
        {
            disc.Color = readyColor;
        }
        else if (IsWindingUp)
        {
            // Blinks faster as the pause runs out.
            var left = (float)(struckAt + Pause - now);
            var blink = PortableMath.Sin((float)now * (8f + (12f * (1f - (left / windUp))))) > 0f;
            disc.Color = blink ? hotColor : readyColor;
            if (Exists(body) && now - lastBodyFlash > 0.2)
            {
                lastBodyFlash = now;
                body.Flash(hotColor, 0.18f);
            }
        }
        else
        {
            disc.Color = spentColor;
        }
    }

    private void OnPlayerHit()
    {
        if (Exists(boss) && boss.IsAlive && Exists(player)
            && System.Numerics.Vector3.Distance(boss.Transform.Position, player.Transform.Position) <= boss.AttackRadius + ReachSlack)
        {
            struckAt = Time.NowPrecise;
        }
    }
}
