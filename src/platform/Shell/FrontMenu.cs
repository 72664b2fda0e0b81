using System.Numerics;

namespace KnifeOrbit.Platform.Shell;

/// <summary>
/// The menu that stands over the game at launch, its first page the title: pages open from it and go back to the
/// page they were opened from; closing it hands the game back. While it is open the game is paused, as under the
/// pause menu. Keys and gamepad buttons arrive as <see cref="MenuCommand"/>s, the pointer as a
/// <see cref="MenuPointer"/> per drawn frame; what the items do is the host's.
/// </summary>
public sealed class FrontMenu
{
    private readonly Stack<MenuPage> opened = new();
    private int pressedItem = -1;
    private Vector2 lastPointer = new(float.NaN);
    private Vector2 screenSeen = new(1280f, 720f);
    private bool settingsRequested;
    private Func<bool>? openWhen;

    public FrontMenu(MenuPage title)
    {
        ArgumentNullException.ThrowIfNull(title);
        Title = title;
        Page = title;
    }

    /// <summary>The first page, that Back never leaves.</summary>
    public MenuPage Title { get; }

    public MenuPage Page { get; private set; }

    public bool IsOpen { get; private set; }

    /// <summary>Set by <see cref="RequestQuit"/>; the host closes the window.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Placement of a list page on the screen the pointer was last seen on.</summary>
    public MenuLayout Layout { get; } = new();

    /// <summary>Placement of a page of stations.</summary>
    public StationLayout Stations { get; } = new();

    /// <summary>Opens at the title, its first item selected.</summary>
    public void Open()
    {
        opened.Clear();
        IsOpen = true;
        Enter(Title);
    }

    /// <summary>Opens at the title at the first <see cref="Poll"/> that finds <paramref name="ready"/> true.</summary>
    public void OpenWhen(Func<bool> ready)
    {
        ArgumentNullException.ThrowIfNull(ready);
        openWhen = ready;
    }

    /// <summary>Called by the host every turn of its loop: opens the menu once the game is ready for it.</summary>
    public void Poll()
    {
        if (openWhen is { } ready && ready())
        {
            openWhen = null;
            Open();
        }
    }

    /// <summary>Hands the game back.</summary>
    public void Close()
    {
        IsOpen = false;
        opened.Clear();
        pressedItem = -1;
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Asks the host for its settings page over this menu; <see cref="TakeSettingsRequest"/> answers it once.</summary>
    public void RequestSettings() => settingsRequested = true;

    public bool TakeSettingsRequest()
    {
        var asked = settingsRequested;
        settingsRequested = false;
        return asked;
    }

    /// <summary>Shows <paramref name="page"/>; Back comes back to the page showing now.</summary>
    public void Show(MenuPage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        opened.Push(Page);
        Enter(page);
    }

    /// <summary>Esc: back to the page this one was opened from; on the title it does nothing.</summary>
    public void Back()
    {
        if (IsOpen && opened.Count > 0)
        {
            Page = opened.Pop();
            pressedItem = -1;
            Page.Shown?.Invoke();
        }
    }

    public void Handle(MenuCommand command)
    {
        if (!IsOpen)
        {
            return;
        }

        switch (command)
        {
            case MenuCommand.Up or MenuCommand.Down or MenuCommand.Left or MenuCommand.Right when Page.Style == MenuPageStyle.Stations:
                // The lines of stations as last drawn: up and down depend on where they are.
                ItemAt(default, screenSeen);
                Page.Selected = Stations.Neighbour(Page.Selected, command);
                break;
            case MenuCommand.Up or MenuCommand.Left:
                Page.Move(-1);
                break;
            case MenuCommand.Down or MenuCommand.Right:
                Page.Move(1);
                break;
            case MenuCommand.Confirm:
                Page.SelectedItem.Choose();
                break;
            case MenuCommand.Back:
                Back();
                break;
        }
    }

    /// <summary>
    /// One drawn frame of the pointer: moving over an item selects it, a press and release on the same item
    /// chooses it.
    /// </summary>
    public void Pointer(MenuPointer pointer, Vector2 screen)
    {
        if (!IsOpen)
        {
            return;
        }

        var page = Page;
        screenSeen = screen;
        var item = ItemAt(pointer.Position, screen);
        if (!float.IsNaN(lastPointer.X) && pointer.Position != lastPointer && item >= 0)
        {
            page.Selected = item;
        }

        lastPointer = pointer.Position;
        if (pointer.Pressed)
        {
            pressedItem = item;
            if (item >= 0)
            {
                page.Selected = item;
            }
        }

        if (pointer.Released || !pointer.Held)
        {
            var chosen = pointer.Released && pressedItem >= 0 && pressedItem == item;
            pressedItem = -1;
            if (chosen)
            {
                page.Items[item].Choose();
            }
        }
    }

    /// <summary>The share of the screen's width a showcase page's list takes, from the left; the rest shows the selected item.</summary>
    public const float ShowcaseListShare = 0.5f;

    /// <summary>Lays the page out for <paramref name="screen"/>; returns the item under <paramref name="point"/>, or −1.</summary>
    public int ItemAt(Vector2 point, Vector2 screen)
    {
        switch (Page.Style)
        {
            case MenuPageStyle.Stations:
                Stations.Place(screen, Page);
                return Stations.ItemAt(point);
            case MenuPageStyle.Showcase:
                Layout.Place(new Vector2(screen.X * ShowcaseListShare, screen.Y), Page.Items.Count);
                return Layout.RowAt(point);
            default:
                Layout.Place(screen, Page);
                return Layout.RowAt(point);
        }
    }

    private void Enter(MenuPage page)
    {
        Page = page;
        page.Selected = 0;
        pressedItem = -1;
        lastPointer = new Vector2(float.NaN);
        page.Shown?.Invoke();
    }
}
