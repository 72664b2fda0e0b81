/*
 * Makes the same test on a touched collider as Bullet does before bursting on a ring, so an empty
 * ring gives no sparks or sound.
 */
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Game.Feedback;

/// <summary>Answers a bullet bursting on a ring that holds knives: sparks where it struck and a clang.</summary>
public sealed class BulletClangFeedback : Component
{
    private FeedbackEffects? effects;

    protected override void BeforeFirstFrame() => effects = FeedbackEffects.Of(Runtime);

    protected override void TriggerContact(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var target = other.Object;
        if (!target.CompareTag(GameConstants.TagKnivesRing) || target.GetComponent<KnivesRing>() is not { KnivesCount: > 0 })
        {
            return;
        }

        // Looks again if setup found no effects; if there are still none, the contact passes
        // silently.
        effects ??= FeedbackEffects.Of(Runtime);
        if (effects is not null)
        {
            var at = Transform.Position;
            // The sparks fly back against the forward axis, along which a bullet travels.
            effects.Emit(effects.Sparks, at, -Transform.Forward, 16);
            effects.SoundAt(SoundNames.Clang, at);
        }
    }
}
