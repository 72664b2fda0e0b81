/*
 * Sets a shop page over an in-memory store and an audio service that records what it plays, then
 * buys through it and reads its lines back as text. The constructor puts both services into the
 * runtime before it makes the page. Most tests call Choose directly, while the last one reaches
 * the same purchase through the menu with pointer events. Results are checked in the store, in the
 * list filled by the purchase callback and in the recorded sounds.
 */
using KnifeOrbit.App.Tests.Feedback;
using KnifeOrbit.Game.Economy;
using KnifeOrbit.Platform.Audio;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.App.Tests.Economy;

/// <summary>The shop's page over a store: what each line shows, a purchase, and a refusal that changes nothing.</summary>
public sealed class ShopPageTests
{
    private readonly Runtime runtime = new(new CodeSceneSource());
    private readonly RecordingAudio audio;
    /// <summary>
    /// Covers three outcomes at once: 50 coins pay for the magnet at 15, fall short of the second
    /// heart at 120, and speed is already at level 5 of 5.
    /// </summary>
    private readonly MemoryPersistentStore store = new([new("Coins", 50), new("UpgradeHeart", 1), new("UpgradeSpeed", 5)]);
    /// <summary>
    /// Filled by the callback given to the page, so it stays empty when a purchase is refused.
    /// </summary>
    private readonly List<UpgradeKind> bought = [];
    private readonly ShopPage shop;

    public ShopPageTests()
    {
        audio = new RecordingAudio(runtime);
        runtime.Services.Set<IAudioService>(audio);
        runtime.Services.Set<IPersistentStore>(store);
        shop = new ShopPage(runtime, bought.Add);
    }

    /// <summary>
    /// Finds the line by label at each call, so after a purchase it reads the text as it is now.
    /// </summary>
    private string Value(string label) => shop.Page.Items[shop.Page.IndexOf(label)].Detail;

    [Fact]
    public void Each_line_shows_its_level_the_next_effect_and_the_price()
    {
        Assert.Equal("50", Value(ShopPage.CoinsLabel));
        Assert.Equal("0/5 · 1 knife at the start · 20", Value("Starting knife"));
        Assert.Equal("1/2 · 2 hearts more · 120", Value("Extra heart"));
        Assert.Equal("0/5 · reach +0.6 m · 15", Value("Magnet"));
        // At the top there is no next effect and no price, so the line ends after the level.
        Assert.Equal("5/5 · top level", Value("Swift feet"));
        Assert.Equal("0/5 · +1 a kill · 15", Value("Bounty"));
    }

    [Fact]
    public void A_purchase_is_stored_sounded_and_told_and_the_line_follows()
    {
        Assert.Equal(PurchaseResult.Bought, shop.Choose(UpgradeKind.Magnet));

        Assert.Equal((35, 1), (store.GetInt("Coins"), store.GetInt("UpgradeMagnet")));
        Assert.Equal([UpgradeKind.Magnet], bought);
        Assert.Equal("buy", audio.Plays[^1].Name);
        Assert.Equal("1/5 · reach +1.2 m · 30", Value("Magnet"));
        Assert.Equal("35", Value(ShopPage.CoinsLabel));
    }

    /// <summary>
    /// The two cases are refused for different reasons: Heart costs 120 against 50 coins, and Speed
    /// has no level above 5.
    /// </summary>
    [Theory]
    [InlineData(UpgradeKind.Heart)]
    [InlineData(UpgradeKind.Speed)]
    public void A_purchase_it_cannot_pay_for_or_past_the_top_is_refused_and_changes_nothing(UpgradeKind kind)
    {
        // Taken before the attempt so that the whole store can be compared, not just the coins.
        var before = store.Snapshot();

        Assert.NotEqual(PurchaseResult.Bought, shop.Choose(kind));

        Assert.Equal(before, store.Snapshot());
        Assert.Empty(bought);
        Assert.Equal("refuse", audio.Plays[^1].Name);
        Assert.True(shop.Page.Items[shop.Page.IndexOf(EconomyTable.Name(kind))].IsShaking);
    }

    /// <summary>
    /// Two window sizes, because the rows are clicked where the layout puts them and not at fixed
    /// points.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(480, 400)]
    public void On_the_title_a_click_on_a_line_buys_it_and_the_pages_own_Back_returns(int width, int height)
    {
        var screen = new System.Numerics.Vector2(width, height);
        var door = new Front.FrontDoor(runtime, ["preloader", "level01"], [shop.Page], _ => { }, (_, _) => { });
        var menu = door.Menu;
        menu.Open();
        menu.Title.Items[menu.Title.IndexOf(ShopPage.Title)].Choose();
        Assert.Equal([ShopPage.CoinsLabel, .. EconomyTable.Kinds.Select(EconomyTable.Name), Front.FrontDoor.BackLabel], menu.Page.Items.Select(i => i.Label));

        // Calls ItemAt with the screen size before reading the layout, and ignores its result. The
        // click itself is a press and then a release at the centre of the row, sent as two
        // separate pointer events.
        void Click(string label)
        {
            menu.ItemAt(default, screen);
            var at = menu.Layout.Row(menu.Page.IndexOf(label)).Center;
            menu.Pointer(new Platform.Shell.MenuPointer(at, Pressed: true, Held: true, Released: false), screen);
            menu.Pointer(new Platform.Shell.MenuPointer(at, Pressed: false, Held: false, Released: true), screen);
        }

        Click("Magnet");
        Assert.Equal((35, 1), (store.GetInt("Coins"), store.GetInt("UpgradeMagnet")));
        // The row is looked up by label again, since the purchase has just updated the page.
        Click(Front.FrontDoor.BackLabel);
        Assert.Same(menu.Title, menu.Page);
    }
}
