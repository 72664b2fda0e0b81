using System.Numerics;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Feedback;

/// <summary>
/// Answers hits on an enemy: every hit flashes the whole body white, throws sparks, shakes the camera lightly
/// and plays the hit sound (the heavy one when the enemy is the boss whose bar is on screen); the first
/// hit that kills adds a burst of particles, the thud and a light rumble; a hit on the boss rumbles firmly.
/// </summary>
public sealed class EnemyHitFeedback : Component
{
    private static readonly Vector3 chest = new(0f, 1.3f, 0f);

    [Setting]
    private Health? health;

    [Setting]
    private float shake = 0.12f;

    // Room for a body's renderers, made with the enemy: gathered at its first hit, they would grow the list in play.
    private readonly List<MeshRenderer> renderers = new(32);
    private FeedbackEffects? effects;
    private BossHealthBar? bossBar;
    private bool killed;
    private bool renderersFound;

    protected override void BeforeFirstFrame()
    {
        effects = FeedbackEffects.Of(Runtime);
        bossBar = FindFirst<BossHealthBar>();
        if (health is not null)
        {
            health.OnDamaged.Subscribe(OnDamaged);
            health.OnDeath.Subscribe(OnDeath);
        }
    }

    private bool IsBoss() => bossBar is not null && ReferenceEquals(bossBar.BossHealth, health);

    private void OnDamaged()
    {
        if (effects is null || killed)
        {
            return;
        }

        // The body's renderers are gathered at the first hit rather than at the start: a crowd coming in at once
        // would otherwise walk every one of its bodies in the same frame, and most enemies are hit late or never.
        if (!renderersFound && !Object.IsDestroyed)
        {
            renderersFound = true;
            Object.GetComponentsInChildren(renderers, includeInactive: true);
        }

        foreach (var r in renderers)
        {
            if (SceneEntity.Exists(r))
            {
                effects.Flash(r, Rgba.White, 0.15f);
            }
        }

        var at = Transform.Position + chest;
        effects.Emit(effects.Sparks, at, 14);
        effects.Shake(shake);
        var boss = IsBoss();
        effects.SoundAt(boss ? SoundNames.BossHit : SoundNames.Hit, at);
        if (boss)
        {
            effects.Rumble(RumbleGrade.BossHit);
        }
    }

    private void OnDeath()
    {
        if (effects is null || killed)
        {
            return;
        }

        killed = true;
        var at = Transform.Position + chest;
        effects.Emit(effects.Burst, at, 36);
        effects.Shake(shake * 1.6f);
        effects.SoundAt(SoundNames.Kill, at);
        effects.Rumble(RumbleGrade.Kill);
    }
}
