using KnifeOrbit.Game.Player;

namespace KnifeOrbit.Game.Feedback;

/// <summary>
/// Answers every hit on the player: a heavy shake, the hurt sound, the music ducked for a moment and the
/// gamepad's strongest rumble. The red
/// edge flash and the lost heart belong to the HUD, which listens to the same hits. Once the level is lost
/// the hits that go on (a lose zone keeps draining) are not answered: the death is the last one felt.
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
    private bool lost;

    protected override void BeforeFirstFrame()
    {
        effects = FeedbackEffects.Of(Runtime);
        health?.OnDamaged.Subscribe(OnDamaged);
        FindFirst<Framework.Observer>()?.OnLoseLevel.Subscribe(() => lost = true);
    }

    private void OnDamaged()
    {
        if (effects is null || lost)
        {
            return;
        }

        effects.Sound(SoundNames.Hurt);
        effects.Shake(shake, 18f, 5f);
        effects.DuckMusic(duckDepth, duckSeconds);
        effects.Rumble(RumbleGrade.PlayerHit);
    }
}
