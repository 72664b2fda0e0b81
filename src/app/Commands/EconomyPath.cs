using KnifeOrbit.Game.Economy;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.App.Commands;

/// <summary>
/// The path of a player who plays the build's levels in order, pass after pass, and after each level buys the
/// cheapest next upgrade level for as long as the coins allow; the autopilot plays each level with the upgrades
/// bought so far, and a level it does not win still pays the coins taken in it. It stops once every upgrade is at
/// its top, or after the passes given.
/// </summary>
internal static class EconomyPath
{
    public static EconomyPathResult Walk(AppOptions options, string currentDirectory, IReadOnlyList<string> sceneNames, double timeLimit, int passes)
    {
        var store = new MemoryPersistentStore();
        var steps = new List<EconomyStep>();
        int? ownedAfterFirstPass = null;
        for (var pass = 1; pass <= passes; pass++)
        {
            for (var i = 1; i < sceneNames.Count; i++)
            {
                var outcome = LevelPlaythrough.Play(options, currentDirectory, i, timeLimit, stored: store.Snapshot());
                var earned = outcome.CoinsTaken + outcome.Bonus;
                var before = Upgrades.Coins(store, null) + earned;
                store.SetInt(EconomyTable.CoinsKey, before);
                var bought = BuyCheapest(store);
                var owned = Upgrades.Owned(store);
                steps.Add(new EconomyStep(pass, sceneNames[i], outcome.Result, earned, before, bought, owned, Upgrades.Coins(store, null), outcome.Problems));
                if (pass == 1 && i == sceneNames.Count - 1)
                {
                    ownedAfterFirstPass = owned;
                }

                if (AllAtTop(store))
                {
                    return new EconomyPathResult(steps, ownedAfterFirstPass ?? owned, steps[^1]);
                }
            }
        }

        return new EconomyPathResult(steps, ownedAfterFirstPass ?? 0, null);
    }

    /// <summary>Every upgrade at its top level, as a store holds them.</summary>
    public static Dictionary<string, int> AllTop()
    {
        var levels = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var kind in EconomyTable.Kinds)
        {
            levels[EconomyTable.StoreKey(kind)] = EconomyTable.MaxLevel(kind);
        }

        return levels;
    }

    /// <summary>Buys the cheapest next level (the first listed of equal prices) until the coins fall short.</summary>
    private static List<string> BuyCheapest(MemoryPersistentStore store)
    {
        var bought = new List<string>();
        while (true)
        {
            UpgradeKind? cheapest = null;
            var price = int.MaxValue;
            foreach (var kind in EconomyTable.Kinds)
            {
                var level = Upgrades.Level(store, kind);
                if (level < EconomyTable.MaxLevel(kind) && EconomyTable.Price(kind, level) < price)
                {
                    cheapest = kind;
                    price = EconomyTable.Price(kind, level);
                }
            }

            if (cheapest is not { } next || Upgrades.Buy(store, next) != PurchaseResult.Bought)
            {
                return bought;
            }

            bought.Add($"{EconomyTable.Name(next)} {Upgrades.Level(store, next)}");
        }
    }

    private static bool AllAtTop(IPersistentStore store) => EconomyTable.Kinds.All(k => Upgrades.Level(store, k) == EconomyTable.MaxLevel(k));
}
