using System.Globalization;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Economy;

/// <summary>
/// The result panel's line of what the level brought: on a win the coins taken and the stars' bonus, on a loss
/// the coins taken, which are kept. It follows the coins that still fly in after the end, and stays as it was
/// until the wallet has counted the end.
/// </summary>
public sealed class LevelCoinsLine : Component
{
    [Setting]
    private Text? label;

    private Observer? hub;
    private CoinWallet? wallet;
    private int shownVersion = -1;

    /// <summary>The line as it reads for these numbers; empty after a loss that took no coin.</summary>
    public static string Describe(bool won, int taken, int bonus) => won
        ? string.Create(CultureInfo.InvariantCulture, $"+{taken + bonus} coins: {taken} taken, {bonus} for the stars")
        : taken > 0 ? string.Create(CultureInfo.InvariantCulture, $"+{taken} coins, kept") : string.Empty;

    protected override void BeforeFirstFrame() => hub = FindFirst<Observer>();

    protected override void AfterEveryFrame()
    {
        if (hub is null || !hub.IsGameOver || !Exists(label))
        {
            return;
        }

        wallet ??= CoinWallet.Of(Runtime);
        if (wallet is null || !wallet.Settled || wallet.Version == shownVersion)
        {
            return;
        }

        shownVersion = wallet.Version;
        label.Value = Describe(wallet.Won, wallet.Taken, wallet.Bonus);
    }
}
