/*
 * Checks a Shop page handed to the pause menu as an extra page, and the short shake of a refused
 * item. The constructor builds the menu with one shop item that records its choice. The page's
 * Back depends on how it was opened: from the main page it returns there, through OpenPage it
 * closes the menu.
 */
using KnifeOrbit.Platform.Settings;
using KnifeOrbit.Platform.Shell;

namespace KnifeOrbit.Platform.Tests.Shell;

/// <summary>A page the game adds to the pause menu: listed on the main page, opened from it or on its own.</summary>
public sealed class MenuPagesTests
{
    private readonly List<string> chosen = [];
    private readonly PauseMenu menu;

    public MenuPagesTests()
    {
        var shop = new MenuPage("Shop", [MenuItem.Action("Magnet", () => chosen.Add("Magnet")).With(detailText: () => "1/5 · 30")]);
        // The third argument lists the added pages. The restart action is empty because these
        // tests do not look at it.
        menu = new PauseMenu(new PlayerSettings(), () => { }, [shop]);
    }

    [Fact]
    public void APageFromTheMainPage_ComesAfterRestart_AndItsBackReturnsToItsOwnRow()
    {
        Assert.Equal(
            [PauseMenu.ResumeLabel, PauseMenu.RestartLabel, "Shop", PauseMenu.SettingsLabel, PauseMenu.QuitLabel],
            menu.Main.Items.Select(i => i.Label));
        menu.Open();
        // Index 2 is the Shop row, after Resume and Restart.
        menu.Page.Selected = 2;
        menu.Handle(MenuCommand.Confirm);
        Assert.Equal("Shop", menu.Page.Title);
        // The page was built with Magnet alone; the Back row comes from the menu.
        Assert.Equal(["Magnet", PauseMenu.BackLabel], menu.Page.Items.Select(i => i.Label));
        Assert.Equal("1/5 · 30", menu.Page.SelectedItem.Detail);

        menu.Handle(MenuCommand.Confirm);
        Assert.Equal(["Magnet"], chosen);
        // Choosing Magnet left the shop page open, so there is still a page to go back from.
        menu.Escape();
        Assert.Same(menu.Main, menu.Page);
        Assert.Equal("Shop", menu.Page.SelectedItem.Label);
        Assert.True(menu.IsOpen);
    }

    [Fact]
    public void APageOpenedOnItsOwn_ResumesOnBack_AndAnUnknownTitleOpensNothing()
    {
        // An unknown title gives false and leaves the menu closed.
        Assert.False(menu.OpenPage("Nowhere"));
        Assert.False(menu.IsOpen);

        Assert.True(menu.OpenPage("Shop"));
        Assert.True(menu.IsOpen);
        // The way out is tried twice: by the Back row here, by Escape below.
        menu.Page.Selected = menu.Page.IndexOf(PauseMenu.BackLabel);
        menu.Handle(MenuCommand.Confirm);
        Assert.False(menu.IsOpen);

        menu.OpenPage("Shop");
        menu.Escape();
        Assert.False(menu.IsOpen);

        // Opened by the pause key afterwards, the page goes back to the main page again.
        menu.Open();
        menu.Page.Selected = 2;
        menu.Handle(MenuCommand.Confirm);
        menu.Escape();
        Assert.Same(menu.Main, menu.Page);
    }

    [Fact]
    public void ARefusedItem_ShakesForAMoment_ThenRests()
    {
        var item = MenuItem.Action("Magnet", () => { }).With(detailText: () => "30");
        Assert.Equal(0f, item.Shake);
        Assert.False(item.IsShaking);

        item.Refuse();
        Assert.True(item.IsShaking);
        // A single reading of Shake may be 0 even during the movement, so it is read about every 5
        // ms until one differs or 300 ms have passed.
        var deadline = Environment.TickCount64 + 300;
        var moved = false;
        while (Environment.TickCount64 < deadline && !moved)
        {
            moved = item.Shake != 0f;
            Thread.Sleep(5);
        }

        Assert.True(moved);
        // Real time has to pass here, as the shake ends by the clock and not by frames.
        Thread.Sleep(400);
        Assert.False(item.IsShaking);
        Assert.Equal(0f, item.Shake);
    }
}
