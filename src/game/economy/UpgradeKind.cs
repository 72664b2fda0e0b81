namespace KnifeOrbit.Game.Economy;

/// <summary>The upgrades the shop sells, in the order it lists them.</summary>
public enum UpgradeKind
{
    /// <summary>Knives handed to the ring as a level starts.</summary>
    StartKnife,

    /// <summary>More hit points for the player.</summary>
    Heart,

    /// <summary>A wider reach for coins, and for knives lying near the ring.</summary>
    Magnet,

    /// <summary>A faster walk.</summary>
    Speed,

    /// <summary>Room for more knives in the ring.</summary>
    Ring,
}
