using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Feedback;

/// <summary>
/// Flashes the screen's edges red at every hit on the player, through the <see cref="ScreenFlash"/> beside it,
/// until the level is lost: behind "Level failed" the hits that go on flash nothing.
/// </summary>
public sealed class HurtFlash : Component
{
    [Setting]
    private Rgba color = new(0.9f, 0.05f, 0.05f, 0.75f);

    [Setting]
    private float seconds = 0.45f;

    private ScreenFlash? flash;
    private bool lost;

    protected override void BeforeFirstFrame()
    {
        flash = GetComponent<ScreenFlash>();
        FindWithTag(GameConstants.TagPlayer)?.GetComponent<Health>()?.OnDamaged.Subscribe(OnDamaged);
        FindFirst<Observer>()?.OnLoseLevel.Subscribe(() => lost = true);
    }

    private void OnDamaged()
    {
        if (flash is null || lost)
        {
            return;
        }

        flash.Strength = FeedbackEffects.Of(Runtime)?.FlashStrength ?? 1f;
        flash.Flash(color, seconds);
    }
}
