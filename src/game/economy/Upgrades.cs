using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Economy;

/// <summary>
/// The bought upgrade levels and the coins to buy them with, as the store holds them. During a level the coins
/// taken so far are the level's wallet's, not yet in the store; a purchase then spends from the wallet, and the
/// new total and the new level are written as one change.
/// </summary>
public static class Upgrades
{
    /// <summary>The level bought, kept within the upgrade's range whatever the file says.</summary>
    public static int Level(IPersistentStore store, UpgradeKind kind)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Math.Clamp(store.GetInt(EconomyTable.StoreKey(kind)), 0, EconomyTable.MaxLevel(kind));
    }

    /// <summary>The coins held: the wallet's in a level, else the stored total (never below zero).</summary>
    public static int Coins(IPersistentStore store, CoinWallet? wallet)
    {
        ArgumentNullException.ThrowIfNull(store);
        return wallet is not null ? wallet.Total : Math.Max(0, store.GetInt(EconomyTable.CoinsKey));
    }

    /// <summary>Every upgrade's level, for a recording's header and the stats.</summary>
    public static Dictionary<string, int> InForce(IPersistentStore store)
    {
        var levels = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var kind in EconomyTable.Kinds)
        {
            levels[EconomyTable.StoreKey(kind)] = Level(store, kind);
        }

        return levels;
    }

    /// <summary>The sum of every upgrade's level.</summary>
    public static int Owned(IPersistentStore store) => EconomyTable.Kinds.Sum(k => Level(store, k));

    public static PurchaseResult Buy(IPersistentStore store, UpgradeKind kind, CoinWallet? wallet = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        var level = Level(store, kind);
        if (level >= EconomyTable.MaxLevel(kind))
        {
            return PurchaseResult.AtTop;
        }

        var price = EconomyTable.Price(kind, level);
        var coins = Coins(store, wallet);
        if (coins < price)
        {
            return PurchaseResult.TooFewCoins;
        }

        var left = coins - price;
        store.SetInts(
        [
            new(EconomyTable.CoinsKey, left),
            new(EconomyTable.StoreKey(kind), level + 1),
        ]);
        wallet?.Spent(price);
        return PurchaseResult.Bought;
    }

    /// <summary>The runtime's store, for components and pages.</summary>
    public static IPersistentStore? StoreOf(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.Find<IPersistentStore>();
    }
}
