/*
 * Builds a title page and a page of six level stations, then drives a front menu through them by
 * commands, clicks and polls. The constructor runs anew for each test, so the record of chosen
 * levels and the highest level reached start fresh. The menu items call back into the menu field,
 * which ties confirming or clicking an item to page changes, closing and quitting. Pointer tests
 * go through Click and Press to the menu's Pointer method, while the last test puts the menu into
 * a PausableLoop to watch the game's frame count.
 */
using System.Numerics;
using KnifeOrbit.Platform.Settings;
using KnifeOrbit.Platform.Shell;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Shell;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with one another, so tests that
/// create a Runtime take turns.
/// </summary>
[Collection("Runtime")]
public sealed class FrontMenuTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// Filled by the station actions; an empty list proves that a locked station's action did not
    /// run.
    /// </summary>
    private readonly List<string> chosen = [];
    private readonly MenuPage map;
    private readonly FrontMenu menu;
    /// <summary>
    /// The stations read this through their conditions when asked, so a test can unlock levels by
    /// raising it, without building the page again.
    /// </summary>
    private int reached = 3;

    public FrontMenuTests()
    {
        var stations = new List<MenuItem>();
        for (var i = 1; i <= 6; i++)
        {
            // A for loop has one shared variable, so lambdas capturing i would see 7 after the
            // loop. The copy gives each station its own number.
            var level = i;
            // Levels 1 to 3 go to the first line and 4 to 6 to the second. With reached at 3, the
            // condition holds for the first line alone.
            stations.Add(MenuItem.Action($"{level}", () => chosen.Add($"level {level}")).With(level <= 3 ? "First" : "Second", () => level <= reached));
        }

        // The menu field is still null here. The lambda reads it when the item is chosen, by which
        // time the constructor has assigned it.
        stations.Add(MenuItem.Action("Back", () => menu!.Back()));
        map = new MenuPage("Levels", stations) { Style = MenuPageStyle.Stations };
        menu = new FrontMenu(new MenuPage("Title",
        [
            MenuItem.Action("Play", () => menu!.Close()),
            MenuItem.Action("Levels", () => menu!.Show(map)),
            MenuItem.Action("Quit", () => menu!.RequestQuit()),
        ]));
        // The result is dropped; the call gives the menu a screen size before a test asks for
        // station centres or rows.
        menu.ItemAt(default, Screen);
    }

    [Fact]
    public void The_keyboard_opens_a_page_walks_its_stations_and_goes_back_to_the_title_that_back_never_leaves()
    {
        menu.Open();
        menu.Handle(MenuCommand.Down);
        menu.Handle(MenuCommand.Confirm);
        Assert.Same(map, menu.Page);

        // Right along the first line; down to the nearest station of the second; down again to the buttons.
        menu.Handle(MenuCommand.Right);
        menu.Handle(MenuCommand.Right);
        Assert.Equal("3", menu.Page.SelectedItem.Label);
        // The lines read 1 2 3 and 4 5 6, so the station below 3 is 6.
        menu.Handle(MenuCommand.Down);
        Assert.Equal("6", menu.Page.SelectedItem.Label);
        menu.Handle(MenuCommand.Down);
        Assert.Equal("Back", menu.Page.SelectedItem.Label);
        // Back is the last row and Down stays on it: this page does not wrap round as the pause
        // menu does.
        menu.Handle(MenuCommand.Down);
        Assert.Equal("Back", menu.Page.SelectedItem.Label);
        // Up from the centred button: the middle station of each line.
        menu.Handle(MenuCommand.Up);
        Assert.Equal("5", menu.Page.SelectedItem.Label);
        menu.Handle(MenuCommand.Up);
        Assert.Equal("2", menu.Page.SelectedItem.Label);

        menu.Handle(MenuCommand.Back);
        Assert.Equal("Title", menu.Page.Title);
        menu.Handle(MenuCommand.Back);
        Assert.True(menu.IsOpen);
        Assert.Equal("Title", menu.Page.Title);

        // Back where the page was opened from.
        Assert.Equal("Levels", menu.Page.SelectedItem.Label);
        // Levels is the second of three title items, so one Down reaches Quit.
        menu.Handle(MenuCommand.Down);
        menu.Handle(MenuCommand.Confirm);
        Assert.True(menu.QuitRequested);
    }

    [Fact]
    public void A_locked_station_is_not_chosen_by_a_key_or_a_click_an_open_one_is_and_closing_hands_the_game_back()
    {
        menu.Open();
        menu.Show(map);
        menu.Handle(MenuCommand.Right);
        menu.Handle(MenuCommand.Right);
        // The third Right runs past the end of the first line onto 4. A locked station can be
        // selected, though confirming it does nothing.
        menu.Handle(MenuCommand.Right);
        Assert.Equal("4", menu.Page.SelectedItem.Label);
        menu.Handle(MenuCommand.Confirm);
        Assert.Empty(chosen);

        // Centre counts from zero, so 4 is the station of level 5, locked while reached is 3.
        var locked = menu.Stations.Centre(4);
        Click(locked);
        Assert.Empty(chosen);
        reached = 5;
        Click(locked);
        Assert.Equal(["level 5"], chosen);

        // A press on one station let go over another chooses neither.
        Press(menu.Stations.Centre(0), pressed: true);
        // Levels 1 and 2 are both open here, so the mismatch of press and release is what keeps
        // them from being chosen.
        Press(menu.Stations.Centre(1), pressed: false);
        Assert.Equal(["level 5"], chosen);

        menu.Back();
        // Row 0 of the title page is Play, whose action closes the menu.
        Click(menu.Layout.Row(0).Center);
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void It_opens_at_the_first_poll_that_finds_the_game_ready_and_pauses_the_game_while_open()
    {
        var ready = false;
        menu.OpenWhen(() => ready);
        menu.Poll();
        Assert.False(menu.IsOpen);
        ready = true;
        menu.Poll();
        Assert.True(menu.IsOpen);
        menu.Close();
        // The condition is still true, yet the menu stays closed: opening by poll happens once, or
        // the player could not leave the menu.
        menu.Poll();
        Assert.False(menu.IsOpen);

        var runtime = new Runtime(new CodeSceneSource().Add("empty", (_, _) => { }), 1);
        runtime.LoadSceneNow(0);
        runtime.Time.TargetFrameRate = 60;
        var display = new SimulatedDisplay(60);
        runtime.Renderer = display;
        // The pause menu stays closed throughout, so a stopped game can be put down to the front
        // menu.
        var loop = new PausableLoop(runtime, new FixedRateLoop(runtime, display), new PauseMenu(new PlayerSettings(), () => { }), menu);
        loop.Turn();
        menu.Open();
        var frames = runtime.Time.FrameCount;
        // Turn returns the number of game frames it ran, none while the menu is open.
        Assert.Equal(0, loop.Turn());
        Assert.Equal(frames, runtime.Time.FrameCount);
        menu.Close();
        loop.Turn();
        loop.Turn();
        Assert.True(runtime.Time.FrameCount > frames);
    }

    private void Click(Vector2 at)
    {
        Press(at, pressed: true);
        Press(at, pressed: false);
    }

    /// <summary>
    /// A press is sent as pressed and held together, a release as released alone, like the two
    /// edges of one mouse click.
    /// </summary>
    private void Press(Vector2 at, bool pressed) =>
        menu.Pointer(new MenuPointer(at, pressed, pressed, !pressed), Screen);
}
