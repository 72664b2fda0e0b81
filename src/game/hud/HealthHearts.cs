using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Hud;

/// <summary>
/// Shows the player's hit points as hearts: the children of its object are the hearts, as many shown as the
/// player has at most, the ones still held in <see cref="full"/> and the lost ones in <see cref="empty"/>.
/// </summary>
public sealed class HealthHearts : Component, IScenePlaced
{
    [Setting]
    private Rgba full = new(0.95f, 0.2f, 0.25f, 1f);

    [Setting]
    private Rgba empty = new(0.2f, 0.2f, 0.25f, 0.55f);

    private Health? health;
    private int shown = int.MinValue;
    private int shownMax = int.MinValue;

    /// <summary>Hearts drawn full now.</summary>
    public int FullHearts { get; private set; }

    protected override void BeforeFirstFrame() =>
        health = FindWithTag(GameConstants.TagPlayer)?.GetComponent<Health>();

    protected override void AfterEveryFrame()
    {
        if (health is null || !SceneEntity.Exists(health))
        {
            return;
        }

        // Before the player's first frame its hit points still read 0; the maximum is known from the start.
        var current = health.HasStarted ? health.CurrentHealth : health.MaxHealth;
        if (current == shown && health.MaxHealth == shownMax)
        {
            return;
        }

        shown = current;
        shownMax = health.MaxHealth;
        FullHearts = Math.Clamp(current, 0, shownMax);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var heart = Transform.GetChild(i).Object;
            heart.SetActive(i < shownMax);
            if (heart.GetComponent<Image>() is { } image)
            {
                image.Color = i < FullHearts ? full : empty;
            }
        }
    }
}
