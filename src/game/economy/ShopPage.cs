using System.Globalization;
using KnifeOrbit.Platform.Audio;
using KnifeOrbit.Platform.Services;
using KnifeOrbit.Platform.Shell;

namespace KnifeOrbit.Game.Economy;

/// <summary>
/// The shop as a page of the host's menu: the coins held, then one line per upgrade with its level, the effect of
/// the next level and its price. Choosing a line buys the next level, with a sound; a price that cannot be paid,
/// or an upgrade at its top, is refused with a low sound and a shake of the price, and nothing changes. A level
/// bought counts from the next level that loads.
/// </summary>
public sealed class ShopPage
{
    public const string Title = "Shop";
    public const string CoinsLabel = "Coins";

    private readonly Runtime runtime;
    private readonly Action<UpgradeKind>? bought;
    private readonly Dictionary<UpgradeKind, (int Level, int Coins, string Text)> shown = [];
    private (int Coins, string Text) shownCoins = (-1, string.Empty);

    /// <param name="bought">Told of every purchase, after it is stored (a recording notes it).</param>
    public ShopPage(Runtime runtime, Action<UpgradeKind>? bought = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
        this.bought = bought;
        List<MenuItem> items = [MenuItem.Action(CoinsLabel, static () => { }).With(detailText: CoinsText)];
        foreach (var kind in EconomyTable.Kinds)
        {
            items.Add(MenuItem.Action(EconomyTable.Name(kind), () => Choose(kind)).With(detailText: () => Describe(kind)));
        }

        Page = new MenuPage(Title, items);
    }

    public MenuPage Page { get; }

    /// <summary>Buys the next level of <paramref name="kind"/> if the coins allow it.</summary>
    public PurchaseResult Choose(UpgradeKind kind)
    {
        if (Store is not { } store)
        {
            return PurchaseResult.TooFewCoins;
        }

        var result = Upgrades.Buy(store, kind, CoinWallet.Of(runtime));
        var audio = runtime.Services.Find<IAudioService>();
        if (result == PurchaseResult.Bought)
        {
            audio?.Play(EconomySounds.Buy);
            bought?.Invoke(kind);
        }
        else
        {
            audio?.Play(EconomySounds.Refuse);
            Page.Items[Page.IndexOf(EconomyTable.Name(kind))].Refuse();
        }

        return result;
    }

    /// <summary>"2/5 · reach +1.8 m · 45", or "5/5 · top level"; made again only when the level or coins change.</summary>
    public string Describe(UpgradeKind kind)
    {
        if (Store is not { } store)
        {
            return string.Empty;
        }

        var level = Upgrades.Level(store, kind);
        var coins = Coins(store);
        if (shown.TryGetValue(kind, out var last) && last.Level == level && last.Coins == coins)
        {
            return last.Text;
        }

        var max = EconomyTable.MaxLevel(kind);
        var text = level >= max
            ? string.Create(CultureInfo.InvariantCulture, $"{level}/{max} · top level")
            : string.Create(CultureInfo.InvariantCulture, $"{level}/{max} · {EconomyTable.NextEffect(kind, level)} · {EconomyTable.Price(kind, level)}");
        shown[kind] = (level, coins, text);
        return text;
    }

    private string CoinsText()
    {
        var coins = Store is { } store ? Coins(store) : 0;
        if (coins != shownCoins.Coins)
        {
            shownCoins = (coins, coins.ToString(CultureInfo.InvariantCulture));
        }

        return shownCoins.Text;
    }

    private int Coins(IPersistentStore store) => Upgrades.Coins(store, CoinWallet.Of(runtime));

    private IPersistentStore? Store => runtime.Services.Find<IPersistentStore>();
}
