namespace KnifeOrbit.Game.Economy;

public enum PurchaseResult
{
    Bought,

    /// <summary>The price is more than the coins held; nothing changed.</summary>
    TooFewCoins,

    /// <summary>The upgrade is at its top level already; nothing changed.</summary>
    AtTop,
}
