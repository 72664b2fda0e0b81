/*
 * Exercises the pause menu with its main, settings and keys pages, by commands, pointer events and
 * raw keys. The fields give each test a fresh menu over default settings and a restart counter, so
 * a change can be read from the settings object itself. Page positions come from the menu's
 * layout, which the pointer tests set up with an idle Pointer call before they ask for rows.
 * Select, OpenSettings and Click are the shared ways to reach a page or an item.
 */
using System.Numerics;
using KnifeOrbit.Platform.Settings;
using KnifeOrbit.Platform.Shell;

namespace KnifeOrbit.Platform.Tests.Shell;

public sealed class PauseMenuTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// Shared with the menu: tests change it directly and read back what the menu wrote.
    /// </summary>
    private readonly PlayerSettings settings = new();
    private readonly PauseMenu menu;
    /// <summary>
    /// Counts runs of the restart callback, so both a missing and a doubled restart show up.
    /// </summary>
    private int restarts;

    public PauseMenuTests()
    {
        menu = new PauseMenu(settings, () => restarts++);
    }

    [Fact]
    public void TheKeyboard_WalksTheMenuRound_AndTheSettingsPageGoesBackToWhereItWasOpened()
    {
        menu.Escape();
        Assert.True(menu.IsOpen);
        Assert.Equal(PauseMenu.ResumeLabel, menu.Page.SelectedItem.Label);

        menu.Handle(MenuCommand.Up);
        // Up from the first row wraps round to the last.
        Assert.Equal(PauseMenu.QuitLabel, menu.Page.SelectedItem.Label);
        // The three Downs go from Quit round to Resume, then to Restart and Settings.
        menu.Handle(MenuCommand.Down);
        menu.Handle(MenuCommand.Down);
        menu.Handle(MenuCommand.Down);
        menu.Handle(MenuCommand.Confirm);
        Assert.Same(menu.SettingsPage, menu.Page);

        // Esc on the settings page goes back a page, on the main page it resumes.
        menu.Escape();
        Assert.Same(menu.Main, menu.Page);
        Assert.Equal(PauseMenu.SettingsLabel, menu.Page.SelectedItem.Label);
        // On the main page Back closes the menu, the same as Escape.
        menu.Handle(MenuCommand.Back);
        Assert.False(menu.IsOpen);

        // Closed, the menu takes no commands: a key meant for the game changes nothing.
        menu.Handle(MenuCommand.Confirm);
        Assert.False(menu.IsOpen);
        Assert.Equal(0, restarts);
        Assert.False(menu.QuitRequested);
    }

    [Fact]
    public void RestartAndQuit_DoWhatTheySay_AndRestartResumes()
    {
        menu.Open();
        menu.Handle(MenuCommand.Down);
        menu.Handle(MenuCommand.Confirm);
        Assert.Equal(1, restarts);
        Assert.False(menu.IsOpen);

        menu.Open();
        // Opening again starts on Resume and not on the row last used, which is why one Up reaches
        // Quit below.
        Assert.Equal(PauseMenu.ResumeLabel, menu.Page.SelectedItem.Label);
        menu.Handle(MenuCommand.Up);
        menu.Handle(MenuCommand.Confirm);
        Assert.True(menu.QuitRequested);
        Assert.Equal(1, restarts);
    }

    [Fact]
    public void LeftAndRight_StepSlidersOnTheirGridWithinZeroAndOne_AndFlipToggles()
    {
        OpenSettings();
        // A value between grid points, to show that a step lands on the grid: 0.35 goes right to
        // 0.4, then left to 0.3 and 0.2.
        settings.MasterVolume = 0.35f;
        menu.Handle(MenuCommand.Right);
        Assert.Equal(0.4f, settings.MasterVolume, 3);
        menu.Handle(MenuCommand.Left);
        menu.Handle(MenuCommand.Left);
        Assert.Equal(0.2f, settings.MasterVolume, 3);
        // Two steps reach zero from 0.2; the other three must not go below it.
        for (var i = 0; i < 5; i++)
        {
            menu.Handle(MenuCommand.Left);
        }

        // Compared without a tolerance: the end of the range is exactly zero.
        Assert.Equal(0f, settings.MasterVolume);
        Assert.Equal("0 %", menu.Page.SelectedItem.ValueText);

        Select("Camera shake");
        // The shake is on by default, so one step turns it off. A toggle flips with Left, Right or
        // Confirm.
        menu.Handle(MenuCommand.Right);
        Assert.False(settings.CameraShake);
        Assert.Equal("Off", menu.Page.SelectedItem.ValueText);
        menu.Handle(MenuCommand.Confirm);
        Assert.True(settings.CameraShake);
    }

    [Fact]
    public void ThePointer_ChoosesARowPressedAndReleasedOnIt_ButNotOneItSlidOffOrOnlyRestsOn()
    {
        menu.Open();
        // Gives the layout the screen size and the main page, so that the row centres read next
        // are valid.
        menu.Pointer(Idle(Screen / 2), Screen);
        var restartRow = menu.Layout.Row(menu.Main.IndexOf(PauseMenu.RestartLabel)).Center;
        var settingsRow = menu.Layout.Row(menu.Main.IndexOf(PauseMenu.SettingsLabel)).Center;

        // The pointer resting on a row when the menu opens selects nothing; moving onto one does.
        menu.Close();
        menu.Open();
        // The first pointer position after opening is taken as resting, so Resume stays selected.
        // The next one differs and counts as a move.
        menu.Pointer(Idle(restartRow), Screen);
        Assert.Equal(PauseMenu.ResumeLabel, menu.Page.SelectedItem.Label);
        menu.Pointer(Idle(settingsRow), Screen);
        Assert.Equal(PauseMenu.SettingsLabel, menu.Page.SelectedItem.Label);

        // Pressed on Restart, released on Settings: neither happens.
        menu.Pointer(new MenuPointer(restartRow, Pressed: true, Held: true, Released: false), Screen);
        menu.Pointer(new MenuPointer(settingsRow, Pressed: false, Held: false, Released: true), Screen);
        Assert.Equal(0, restarts);
        Assert.Same(menu.Main, menu.Page);

        // The same row works when press and release both fall on it.
        Click(settingsRow);
        Assert.Same(menu.SettingsPage, menu.Page);
    }

    [Fact]
    public void DraggingASlidersBar_SetsItsValue_WhileAPressOnItsLabelOnlySelectsIt()
    {
        OpenSettings();
        var music = menu.SettingsPage.IndexOf("Music volume");
        // Places the rows of the settings page before the bar and the row are read from the
        // layout.
        menu.Pointer(Idle(Vector2.Zero), Screen);
        var track = menu.Layout.SliderTrack(music);
        var row = menu.Layout.Row(music);

        // Five pixels in from the row's left edge is on the label, away from the bar.
        menu.Pointer(new MenuPointer(new Vector2(row.X + 5, row.Center.Y), true, true, false), Screen);
        menu.Pointer(new MenuPointer(new Vector2(row.X + 5, row.Center.Y), false, false, true), Screen);
        // 0.8 is the default, so the press selected the row without changing its value.
        Assert.Equal(0.8f, settings.MusicVolume);
        Assert.Equal(music, menu.Page.Selected);

        // A quarter of the way along the bar stands for the value 0.25.
        var quarter = new Vector2(track.X + (track.Width * 0.25f), track.Center.Y);
        menu.Pointer(new MenuPointer(quarter, true, true, false), Screen);
        Assert.True(menu.IsDragging);
        Assert.Equal(0.25f, settings.MusicVolume, 2);

        // Held beyond the bar's end, the value stops at the end; the release ends the drag.
        menu.Pointer(new MenuPointer(new Vector2(track.X + track.Width + 300, track.Center.Y + 80), false, true, false), Screen);
        Assert.Equal(1f, settings.MusicVolume);
        // The release is back at the quarter mark, yet the value stays 1: letting go ends the drag
        // without setting anything.
        menu.Pointer(new MenuPointer(quarter, false, false, true), Screen);
        Assert.False(menu.IsDragging);
        Assert.Equal(1f, settings.MusicVolume);
    }

    /// <summary>
    /// The sizes include wide, tall and very small windows, where rows, text and panel compete for
    /// room.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    [InlineData(480, 400)]
    [InlineData(2560, 600)]
    public void EveryPage_FitsTheWindow_WithTextAtLeastTheMinimumHeight(int width, int height)
    {
        var screen = new Vector2(width, height);
        // A page whose rows carry a detail line, as the shop's do.
        var detailed = new MenuPage("Prices", [.. Enumerable.Range(0, 6).Select(i => MenuItem.Action($"Item {i}", () => { }).With(detailText: () => "0/5 · a longer line · 20"))]);
        foreach (var page in new[] { menu.Main, menu.SettingsPage, detailed })
        {
            var layout = new MenuLayout();
            layout.Place(screen, page);
            // Detail lines are a matter of the whole page; here the shop-like page alone has them.
            Assert.Equal(ReferenceEquals(page, detailed), layout.HasDetailLines);
            Assert.True(layout.FontSize >= MenuLayout.MinFontSize, $"{layout.FontSize} px");
            var panel = layout.Panel;
            Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.X + panel.Width <= width && panel.Y + panel.Height <= height, $"{panel} on {screen}");
            // If the last row ends inside the panel, a page too long for its panel would show up
            // here.
            var last = layout.Row(page.Items.Count - 1);
            Assert.True(last.Y + last.Height <= panel.Y + panel.Height, $"{last} below {panel}");
            for (var i = 0; i < page.Items.Count; i++)
            {
                // Drawing and hit testing must agree: the centre of a row has to lead back to that
                // row.
                Assert.Equal(i, layout.RowAt(layout.Row(i).Center));
                if (layout.HasDetailLines)
                {
                    // The label and the line under it each have a text's height, apart, inside their row.
                    var (row, label, detail) = (layout.Row(i), layout.LabelLine(i), layout.DetailLine(i));
                    // The detail text is smaller than the label, by the factor DetailTextShare, so
                    // its line may be lower too.
                    Assert.True(label.Height >= layout.FontSize && detail.Height >= layout.FontSize * MenuLayout.DetailTextShare, $"{label} {detail}");
                    Assert.True(label.Y >= row.Y && label.Y + label.Height <= detail.Y && detail.Y + detail.Height <= row.Y + row.Height, $"{label} {detail} in {row}");
                }
            }
        }
    }

    /// <summary>
    /// A pointer that is merely there, with no button down or just released.
    /// </summary>
    private static MenuPointer Idle(Vector2 at) => new(at, false, false, false);

    /// <summary>
    /// Sends press and release at one point as two calls, since the menu chooses on the release.
    /// </summary>
    private void Click(Vector2 at)
    {
        menu.Pointer(new MenuPointer(at, true, true, false), Screen);
        menu.Pointer(new MenuPointer(at, false, false, true), Screen);
    }

    /// <summary>
    /// Leaves the settings page open on its first row, Master volume, which the slider test relies
    /// on.
    /// </summary>
    private void OpenSettings()
    {
        menu.Open();
        Select(PauseMenu.SettingsLabel);
        menu.Handle(MenuCommand.Confirm);
        Assert.Same(menu.SettingsPage, menu.Page);
    }

    [Fact]
    public void TheKeysPage_WaitsForTheNextKey_BindsIt_AndTheWayBackKeepsTheOldOne()
    {
        menu.Open();
        Select(PauseMenu.SettingsLabel);
        menu.Handle(MenuCommand.Confirm);
        Select(PauseMenu.KeysLabel);
        menu.Handle(MenuCommand.Confirm);
        Assert.Same(menu.KeysPage, menu.Page);
        // The row is kept in a variable because its value text is read live, and shows each later
        // change of the binding.
        var walkUp = menu.Page.Items[0];
        Assert.Equal(("Walk up", "W"), (walkUp.Label, walkUp.ValueText));

        // Not waiting, a key is the host's.
        Assert.False(menu.TakeKey(PhysicalKey.Z));

        // Enter (or the pad's A) starts the wait; a command meant for moving now moves nothing.
        menu.Handle(MenuCommand.Confirm);
        Assert.Equal(KeyAction.WalkUp, menu.Listening);
        Assert.Equal((PauseMenu.PressAKey, PauseMenu.ListeningCaption), (walkUp.ValueText, menu.Page.Caption!()));
        // While the menu waits for a key, Down does not move the selection.
        menu.Handle(MenuCommand.Down);
        Assert.Equal(0, menu.Page.Selected);
        Assert.True(menu.TakeKey(PhysicalKey.Z));
        Assert.Null(menu.Listening);
        Assert.Equal(("Z", PhysicalKey.Z), (walkUp.ValueText, settings.KeyFor(KeyAction.WalkUp)));

        // A walking key taken from another way swaps with it, and the caption says so.
        menu.Handle(MenuCommand.Confirm);
        // Walk up held Z and Walk right held D. After the swap Walk up has D and Walk right has Z,
        // the first and last letters of the text, so no way is left without a key.
        menu.TakeKey(PhysicalKey.D);
        Assert.Equal(("D A S Z", "Walk right is now Z"), (settings.WalkKeysText, menu.Page.Caption!()));

        // A key kept for the window is refused: the row shakes, the caption gives the reason.
        menu.Handle(MenuCommand.Confirm);
        menu.TakeKey(PhysicalKey.F1);
        Assert.Equal("D A S Z", settings.WalkKeysText);
        Assert.True(walkUp.IsShaking);
        Assert.Contains("debug drawing", menu.Page.Caption!(), StringComparison.Ordinal);

        // Esc, Back (Backspace, the pad's B) and a click each end the wait with the old key.
        foreach (var end in new Action[]
        {
            () => menu.TakeKey(PhysicalKey.Escape),
            () => menu.Handle(MenuCommand.Back),
            () => menu.Escape(),
            () => menu.Pointer(new MenuPointer(new Vector2(5, 5), Pressed: true, Held: true, Released: false), Screen),
        })
        {
            menu.Handle(MenuCommand.Confirm);
            Assert.NotNull(menu.Listening);
            end();
            Assert.Null(menu.Listening);
            Assert.Same(menu.KeysPage, menu.Page);
            Assert.Equal(PhysicalKey.D, settings.KeyFor(KeyAction.WalkUp));
        }

        // The pause key may be Esc again, or another key of its own.
        menu.Handle(MenuCommand.Up);
        menu.Handle(MenuCommand.Up);
        // Three Ups from the first row wrap past the start and count back from the end to Pause.
        menu.Handle(MenuCommand.Up);
        Assert.Equal("Pause", menu.Page.SelectedItem.Label);
        menu.Handle(MenuCommand.Confirm);
        menu.TakeKey(PhysicalKey.P);
        Assert.Equal(PhysicalKey.P, settings.KeyFor(KeyAction.Pause));

        Select(PauseMenu.DefaultKeysLabel);
        menu.Handle(MenuCommand.Confirm);
        // Only keys were changed in this test, so restoring them makes the settings equal to fresh
        // ones.
        Assert.True(settings.SameAs(new PlayerSettings()));

        // Back goes to the settings page, on the Keys row.
        menu.Escape();
        Assert.Same(menu.SettingsPage, menu.Page);
        Assert.Equal(PauseMenu.KeysLabel, menu.Page.SelectedItem.Label);
    }

    /// <summary>
    /// Sets the selection directly, without commands, so tests need not know the row order. A label
    /// missing from the page fails here with its name.
    /// </summary>
    private void Select(string label)
    {
        var index = menu.Page.IndexOf(label);
        Assert.True(index >= 0, label);
        menu.Page.Selected = index;
    }
}
