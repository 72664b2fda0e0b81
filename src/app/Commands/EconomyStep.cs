namespace KnifeOrbit.App.Commands;

/// <summary>One level on the path of the player who buys the cheapest next upgrade.</summary>
/// <param name="Earned">Coins taken in the level and its win bonus.</param>
/// <param name="CoinsBefore">Coins held after the level, before buying.</param>
/// <param name="Bought">The upgrade levels bought after it, as "Magnet 2".</param>
/// <param name="Owned">Upgrade levels owned after buying, all upgrades summed.</param>
internal sealed record EconomyStep(
    int Pass,
    string Scene,
    string Result,
    int Earned,
    int CoinsBefore,
    IReadOnlyList<string> Bought,
    int Owned,
    int CoinsAfter,
    IReadOnlyList<string> Problems);
