/*
 * Pins the game's prices and payouts as literal tables, so a change of balance has to be made here
 * as well. The pure lookups are called directly, while purchases and stored levels go through an
 * in-memory store whose keys are written out as the game reads them.
 */
using KnifeOrbit.Game.Economy;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Tests.Economy;

/// <summary>What kills and wins pay, what upgrades cost, and a purchase that cannot be paid for.</summary>
public sealed class EconomyTableTests
{
    [Theory]
    [InlineData(EnemyKind.Striker, 3)]
    [InlineData(EnemyKind.Shooter, 5)]
    [InlineData(EnemyKind.Boss, 25)]
    public void A_kill_pays_by_the_enemy_kind(EnemyKind kind, int coins) => Assert.Equal(coins, EconomyTable.CoinsFor(kind));

    /// <summary>
    /// Star counts outside 0 to 3 are held to the nearest end: 4 pays the 20 of three stars and -1
    /// pays nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 5)]
    [InlineData(2, 10)]
    [InlineData(3, 20)]
    [InlineData(4, 20)]
    [InlineData(-1, 0)]
    public void A_win_pays_by_its_stars(int stars, int bonus) => Assert.Equal(bonus, EconomyTable.WinBonus(stars));

    [Theory]
    [InlineData(true, 0, 20, "+20 coins: 0 taken, 20 for the stars")]
    [InlineData(false, 7, 0, "+7 coins, kept")]
    [InlineData(false, 0, 0, "")] // a loss that took nothing says nothing
    public void The_result_panel_says_what_the_level_brought(bool won, int taken, int bonus, string line) =>
        Assert.Equal(line, LevelCoinsLine.Describe(won, taken, bonus));

    /// <summary>
    /// A price's index is the level already owned, so Heart's 60 buys level 1 and 120 buys level 2.
    /// The length of a row is therefore also the top level.
    /// </summary>
    public static TheoryData<UpgradeKind, int[]> Prices() => new()
    {
        { UpgradeKind.StartKnife, [20, 40, 60, 100, 160] },
        { UpgradeKind.Heart, [60, 120] },
        { UpgradeKind.Magnet, [15, 30, 45, 75, 120] },
        { UpgradeKind.Speed, [15, 30, 45, 75, 120] },
        { UpgradeKind.Bounty, [15, 30, 45, 75, 120] },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void Each_level_costs_more_than_the_one_before(UpgradeKind kind, int[] prices)
    {
        Assert.Equal(prices.Length, EconomyTable.MaxLevel(kind));
        Assert.Equal(prices, Enumerable.Range(0, prices.Length).Select(level => EconomyTable.Price(kind, level)));
        // At the top level there is no next price, so asking for one throws instead of returning a
        // number.
        Assert.Throws<ArgumentOutOfRangeException>(() => EconomyTable.Price(kind, prices.Length));
    }

    [Fact]
    public void The_shop_lists_every_upgrade_with_five_levels_but_the_hearts() =>
        Assert.Equal(4, EconomyTable.Kinds.Count(k => EconomyTable.MaxLevel(k) == 5));

    /// <summary>
    /// The rows sit on the edges of the Magnet prices 15, 30, 45: 100 coins at level 1 pay 30 and
    /// leave 70 at level 2, while 44 coins at level 2 are one short of 45.
    /// </summary>
    [Theory]
    [InlineData(14, 0, PurchaseResult.TooFewCoins, 14, 0)]
    [InlineData(15, 0, PurchaseResult.Bought, 0, 1)]
    [InlineData(100, 1, PurchaseResult.Bought, 70, 2)]
    [InlineData(44, 2, PurchaseResult.TooFewCoins, 44, 2)]
    [InlineData(999, 5, PurchaseResult.AtTop, 999, 5)]
    public void A_purchase_pays_the_price_or_changes_nothing(int coins, int level, PurchaseResult expected, int coinsAfter, int levelAfter)
    {
        // The Bounty level is there to show that buying a Magnet leaves another upgrade's key
        // alone.
        var store = new MemoryPersistentStore([new("Coins", coins), new("UpgradeMagnet", level), new("UpgradeBounty", 1)]);

        Assert.Equal(expected, Upgrades.Buy(store, UpgradeKind.Magnet));

        Assert.Equal(coinsAfter, store.GetInt("Coins"));
        Assert.Equal(levelAfter, store.GetInt("UpgradeMagnet"));
        Assert.Equal(1, store.GetInt("UpgradeBounty"));
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(9, 2)]
    public void A_stored_level_out_of_range_reads_within_it(int stored, int level) =>
        Assert.Equal(level, Upgrades.Level(new MemoryPersistentStore([new("UpgradeHeart", stored)]), UpgradeKind.Heart));
}
