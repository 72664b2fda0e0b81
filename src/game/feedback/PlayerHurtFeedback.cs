using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform;

namespace KnifeOrbit.Game.Feedback;

/// <summary>
/// Answers every hit on the player: a heavy shake, the hurt sound and the music ducked for a moment. The red
/// edge flash and the lost heart belong to the HUD, which listens to the same hits.
/// </summary>
public sealed class PlayerHurtFeedback : Component
{
    [Setting]
    private Health? health;

    [Setting]
    private float shake = 0.45f;

    [Setting]
    private float duckDepth = 0.6f;

    [Setting]
    private float duckSeconds = 0.7f;

    private FeedbackEffects? effects;

    protected override void BeforeFirstFrame()
    {
        effects = FeedbackEffects.Of(Runtime);
        health?.OnDamaged.Subscribe(OnDamaged);
    }

    private void OnDamaged()
    {
        if (effects is null)
        {
            return;
        }

        effects.Sound(SoundNames.Hurt);
        effects.Shake(shake, 18f, 5f);
        effects.DuckMusic(duckDepth, duckSeconds);
    }
}
