using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;

namespace KnifeOrbit.Game.Tests.Enemies;

/// <summary>Stands in for the player controller's part in the flow: the player's death loses the level.</summary>
internal sealed class LoseOnDeath : Component
{
    protected override void BeforeFirstFrame() =>
        GetComponent<Health>()!.OnDeath.Subscribe(() => Observer.Instance.CallOnLoseLevel());
}
