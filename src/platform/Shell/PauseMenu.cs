using System.Numerics;
using KnifeOrbit.Platform.Settings;

namespace KnifeOrbit.Platform.Shell;

/// <summary>
/// The pause menu and its settings page, as a model the window draws and feeds: while it is open the game is
/// paused. Keys and gamepad buttons arrive as <see cref="MenuCommand"/>s, the pointer as a <see cref="MenuPointer"/>
/// per drawn frame; what the items do goes to the settings and to the callbacks the host gives.
/// </summary>
public sealed class PauseMenu
{
    public const string ResumeLabel = "Resume";
    public const string RestartLabel = "Restart level";
    public const string SettingsLabel = "Settings";
    public const string QuitLabel = "Quit to desktop";
    public const string BackLabel = "Back";
    public const string KeysLabel = "Keys";
    public const string DefaultKeysLabel = "Default keys";

    /// <summary>Shown as a key's value while the menu waits for the key to bind.</summary>
    public const string PressAKey = "Press a key";

    // Window sizes offered on the settings page, landscape and one portrait, as a phone held upright shows it.
    private static readonly (int Width, int Height)[] windowSizes = [(960, 540), (1280, 720), (1600, 900), (1920, 1080), (540, 960)];
    private static readonly string[] windowSizeNames = [.. windowSizes.Select(s => $"{s.Width} × {s.Height}")];
    private static readonly string[] textScaleNames = [.. PlayerSettings.TextScales.Select(p => $"{p} %")];

    private readonly Action restart;
    private readonly List<MenuPage> extraPages = [];
    private bool openedOnPage;
    private int pressedRow = -1;
    private bool settingsOnly;
    private Vector2 lastPointer = new(float.NaN);
    private string keysNotice = string.Empty;

    /// <param name="restart">Reloads the level; the menu closes after it.</param>
    /// <param name="pages">Pages the game adds (a shop, say): each is listed on the main page under its title,
    /// after "Restart level", and gets a Back item of its own.</param>
    public PauseMenu(PlayerSettings settings, Action restart, IReadOnlyList<MenuPage>? pages = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(restart);
        Settings = settings;
        this.restart = restart;
        List<MenuItem> main = [MenuItem.Action(ResumeLabel, Close), MenuItem.Action(RestartLabel, Restart)];
        foreach (var page in pages ?? [])
        {
            var withBack = new MenuPage(page.Title, [.. page.Items, MenuItem.Action(BackLabel, BackFromPage)]);
            extraPages.Add(withBack);
            main.Add(MenuItem.Action(page.Title, () => ShowPage(withBack)));
        }

        main.Add(MenuItem.Action(SettingsLabel, ShowSettings));
        main.Add(MenuItem.Action(QuitLabel, () => QuitRequested = true));
        Main = new MenuPage("Paused", main);
        SettingsPage = new MenuPage("Settings",
        [
            MenuItem.Slider("Master volume", () => settings.MasterVolume, v => settings.MasterVolume = v),
            MenuItem.Slider("Music volume", () => settings.MusicVolume, v => settings.MusicVolume = v),
            MenuItem.Slider("Effects volume", () => settings.EffectsVolume, v => settings.EffectsVolume = v),
            MenuItem.Toggle("Full screen", () => settings.FullScreen, v => settings.FullScreen = v),
            MenuItem.Toggle("Vertical sync", () => settings.VerticalSync, v => settings.VerticalSync = v),
            MenuItem.Toggle("Show frame rate", () => settings.ShowFrameRate, v => settings.ShowFrameRate = v),
            MenuItem.Toggle("Camera shake", () => settings.CameraShake, v => settings.CameraShake = v),
            MenuItem.Toggle("Reduced flashes", () => settings.ReducedFlashes, v => settings.ReducedFlashes = v),
            MenuItem.Toggle("Vibration", () => settings.Vibration, v => settings.Vibration = v),
            MenuItem.Toggle("Colour-blind look", () => settings.ColourBlindLook, v => settings.ColourBlindLook = v),
            MenuItem.Choice("Text size", textScaleNames, () => IndexOf(PlayerSettings.TextScales, settings.TextScale), i => settings.TextScale = PlayerSettings.TextScales[i]),
            MenuItem.Choice("Window size", windowSizeNames, () => NearestWindowSize(settings), i => (settings.WindowWidth, settings.WindowHeight) = windowSizes[i]),
            MenuItem.Action(KeysLabel, ShowKeys),
            MenuItem.Action(BackLabel, ShowMain),
        ]);
        List<MenuItem> keys = [];
        for (var i = 0; i < KeyRules.ActionCount; i++)
        {
            var action = (KeyAction)i;
            keys.Add(MenuItem.Key(KeyRules.ActionName(action), () => Listening == action ? PressAKey : KeyRules.DisplayName(settings.KeyFor(action)), () => Listen(action)));
        }

        keys.Add(MenuItem.Action(DefaultKeysLabel, () =>
        {
            settings.ResetKeys();
            keysNotice = string.Empty;
        }));
        keys.Add(MenuItem.Action(BackLabel, BackFromKeys));
        KeysPage = new MenuPage(KeysLabel, keys) { Caption = () => Listening is null ? keysNotice : ListeningCaption };
        Page = Main;
    }

    public PlayerSettings Settings { get; }

    public MenuPage Main { get; }

    public MenuPage SettingsPage { get; }

    /// <summary>The walking and pause keys, reached from the settings page.</summary>
    public MenuPage KeysPage { get; }

    /// <summary>The action whose key the menu waits for, or null: the host then hands it the next key pressed.</summary>
    public KeyAction? Listening { get; private set; }

    /// <summary>The caption of the keys page while it waits for a key.</summary>
    public const string ListeningCaption = "Press a key  ·  Backspace or B: cancel";

    /// <summary>The page showing while the menu is open.</summary>
    public MenuPage Page { get; private set; }

    /// <summary>Open means paused: no game frames run.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Set by "Quit to desktop"; the host closes the window.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>A slider is being dragged: the host waits for the release before saving the settings.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Placement of the page on the screen the pointer was last seen on.</summary>
    public MenuLayout Layout { get; } = new();

    /// <summary>Pauses, showing the first item of the main page.</summary>
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        IsOpen = true;
        settingsOnly = false;
        Listening = null;
        Page = Main;
        Main.Selected = 0;
        pressedRow = -1;
        IsDragging = false;
        lastPointer = new Vector2(float.NaN);
    }

    /// <summary>
    /// Pauses on the game's page of that title (from a button of the game's own); its Back, or the pause key,
    /// then resumes instead of going to the main page. False when there is no such page.
    /// </summary>
    public bool OpenPage(string title)
    {
        var page = extraPages.Find(p => p.Title == title);
        if (page is null)
        {
            return false;
        }

        Open();
        ShowPage(page);
        openedOnPage = true;
        return true;
    }

    /// <summary>Opens on the settings page alone, for a menu of the host's own: going back from it closes the menu.</summary>
    public void OpenSettings()
    {
        Open();
        settingsOnly = true;
        ShowSettings();
    }

    /// <summary>Resumes play.</summary>
    public void Close()
    {
        IsOpen = false;
        Listening = null;
        openedOnPage = false;
        pressedRow = -1;
        IsDragging = false;
    }

    /// <summary>The pause key: opens the menu, goes back from the settings, or resumes from the main page.</summary>
    public void Escape()
    {
        if (!IsOpen)
        {
            Open();
        }
        else if (Listening is not null)
        {
            Listening = null;
        }
        else if (Page == KeysPage)
        {
            BackFromKeys();
        }
        else if (Page == SettingsPage)
        {
            ShowMain();
        }
        else if (extraPages.Contains(Page))
        {
            BackFromPage();
        }
        else
        {
            Close();
        }
    }

    public void Handle(MenuCommand command)
    {
        if (!IsOpen)
        {
            return;
        }

        // Waiting for a key, the menu moves no selection; only a way back keeps the old key.
        if (Listening is not null)
        {
            if (command == MenuCommand.Back)
            {
                Listening = null;
            }

            return;
        }

        switch (command)
        {
            case MenuCommand.Up:
                Page.Move(-1);
                break;
            case MenuCommand.Down:
                Page.Move(1);
                break;
            case MenuCommand.Left:
                Page.SelectedItem.Adjust(-1);
                break;
            case MenuCommand.Right:
                Page.SelectedItem.Adjust(1);
                break;
            case MenuCommand.Confirm:
                Page.SelectedItem.Choose();
                break;
            case MenuCommand.Back:
                Escape();
                break;
        }
    }

    /// <summary>
    /// One drawn frame of the pointer: moving over a row selects it, a press and release on the same row chooses
    /// it, and a press on a slider row drags its value while held.
    /// </summary>
    public void Pointer(MenuPointer pointer, Vector2 screen)
    {
        if (!IsOpen)
        {
            return;
        }

        var page = Page;
        Layout.Place(screen, page);
        var row = Layout.RowAt(pointer.Position);
        if (Listening is not null)
        {
            // A click while waiting for a key keeps the old one; its release then chooses nothing.
            if (pointer.Pressed)
            {
                Listening = null;
                pressedRow = -1;
            }

            lastPointer = pointer.Position;
            return;
        }

        // Only a pointer that moves selects: one resting where the menu happens to open leaves the first item.
        if (!float.IsNaN(lastPointer.X) && pointer.Position != lastPointer && row >= 0)
        {
            page.Selected = row;
        }

        lastPointer = pointer.Position;
        if (pointer.Pressed)
        {
            pressedRow = row;
            if (row >= 0)
            {
                page.Selected = row;
                // A press on the label only selects; one on the bar (or right of the label) takes hold of it.
                IsDragging = page.Items[row].Kind == MenuItemKind.Slider
                    && pointer.Position.X >= Layout.SliderTrack(row).X - Layout.FontSize;
            }
        }

        // A click too quick to be seen held still sets a slider where it landed.
        if (IsDragging && pressedRow >= 0 && (pointer.Held || (pointer.Pressed && pointer.Released)))
        {
            page.Items[pressedRow].SetAmount(Layout.AmountAt(pressedRow, pointer.Position));
        }

        if (pointer.Released || !pointer.Held)
        {
            var chosen = pointer.Released && pressedRow >= 0 && pressedRow == row && !IsDragging;
            var item = chosen ? page.Items[row] : null;
            pressedRow = -1;
            IsDragging = false;
            item?.Choose();
        }
    }

    /// <summary>
    /// The key pressed while the menu waits for one: bound to the action waited for (a walking key it takes
    /// swaps with it; a key kept for something else is refused, with the reason in the page's caption). Esc
    /// keeps a walking key as it was. False when the menu was not waiting, and the key is the host's.
    /// </summary>
    public bool TakeKey(PhysicalKey key)
    {
        if (Listening is not { } action)
        {
            return false;
        }

        Listening = null;
        if (key == PhysicalKey.Escape && KeyRules.IsWalk(action))
        {
            return true;
        }

        var outcome = Settings.Bind(action, key);
        keysNotice = outcome.Message;
        if (outcome.Result == KeyBindResult.Refused)
        {
            KeysPage.Items[(int)action].Refuse();
        }

        return true;
    }

    private void Listen(KeyAction action)
    {
        Listening = action;
        keysNotice = string.Empty;
    }

    private void ShowKeys()
    {
        Page = KeysPage;
        KeysPage.Selected = 0;
        keysNotice = string.Empty;
        pressedRow = -1;
    }

    private void BackFromKeys()
    {
        Listening = null;
        Page = SettingsPage;
        SettingsPage.Selected = SettingsPage.IndexOf(KeysLabel);
        pressedRow = -1;
    }

    private static int IndexOf(IReadOnlyList<int> values, int value)
    {
        for (var i = 0; i < values.Count; i++)
        {
            if (values[i] == value)
            {
                return i;
            }
        }

        return 0;
    }

    // The offered size nearest the window's own, which the player may have dragged to any size.
    private static int NearestWindowSize(PlayerSettings settings)
    {
        var best = 0;
        for (var i = 1; i < windowSizes.Length; i++)
        {
            if (Distance(windowSizes[i]) < Distance(windowSizes[best]))
            {
                best = i;
            }
        }

        return best;

        int Distance((int Width, int Height) size) => Math.Abs(size.Width - settings.WindowWidth) + Math.Abs(size.Height - settings.WindowHeight);
    }

    private void Restart()
    {
        Close();
        restart();
    }

    private void ShowPage(MenuPage page)
    {
        Page = page;
        page.Selected = 0;
        pressedRow = -1;
    }

    private void BackFromPage()
    {
        if (openedOnPage)
        {
            Close();
            return;
        }

        var title = Page.Title;
        Page = Main;
        Main.Selected = Math.Max(0, Main.IndexOf(title));
        pressedRow = -1;
    }

    private void ShowSettings()
    {
        Page = SettingsPage;
        SettingsPage.Selected = 0;
        pressedRow = -1;
    }

    private void ShowMain()
    {
        if (settingsOnly)
        {
            Close();
            return;
        }

        Page = Main;
        Main.Selected = Main.IndexOf(SettingsLabel);
        pressedRow = -1;
    }
}
