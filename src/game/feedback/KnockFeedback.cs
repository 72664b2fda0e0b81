using KnifeOrbit.Game.Enemies;

namespace KnifeOrbit.Game.Feedback;

/// <summary>
/// Answers a block being knocked away: dust where it stood and the knock sound, in the frame the block was
/// hit. A block reacts once, so this switches itself off after it has answered.
/// </summary>
public sealed class KnockFeedback : Component
{
    [Setting]
    private Block? block;

    protected override void AfterEveryFrame()
    {
        if (!SceneEntity.Exists(block) || !block.IsDefeated)
        {
            return;
        }

        Enabled = false;
        if (FeedbackEffects.Of(Runtime) is { } effects)
        {
            effects.Emit(effects.Dust, Transform.Position, 12);
            effects.SoundAt(SoundNames.Knock, Transform.Position);
        }
    }
}
