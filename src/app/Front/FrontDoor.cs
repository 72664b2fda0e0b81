using System.Globalization;
using KnifeOrbit.Game.Looks;
using KnifeOrbit.Game.Records;
using KnifeOrbit.Platform.Services;
using KnifeOrbit.Platform.Shell;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.App.Front;

/// <summary>
/// The title that stands over the level at launch and its pages: Play hands the game back to its "Tap to start",
/// Levels opens the map of levels (a station per level, grouped by world, with its marks and best time; the ones
/// not reached yet locked), Settings the window's settings, Quit closes the window. The title opens once the
/// preloader has opened the stored level.
/// </summary>
public sealed class FrontDoor
{
    public const string GameName = "Knife Orbit";
    public const string PlayLabel = "Play";
    public const string LevelsLabel = "Levels";
    public const string LooksLabel = "Looks";
    public const string SettingsLabel = "Settings";
    public const string QuitLabel = "Quit";
    public const string BackLabel = "Back";

    /// <summary>Frames the level runs before the title stands over it.</summary>
    private const int SettleFrames = 3;

    private readonly Runtime runtime;
    private readonly Action<int> choose;
    private readonly Action<bool, int> chooseLook;
    private readonly string[] outfitLines = new string[LooksCatalog.Outfits.Count];
    private readonly string[] bladeLines = new string[LooksCatalog.Blades.Count];
    private readonly bool[] outfitOpen = new bool[LooksCatalog.Outfits.Count];
    private readonly bool[] bladeOpen = new bool[LooksCatalog.Blades.Count];
    private string looksCaption = string.Empty;
    private readonly string[] scenes;
    private readonly string[] details;
    private readonly bool[] open;
    private readonly bool[] crowns;
    private readonly bool[] clocks;
    private string caption = string.Empty;

    /// <param name="choose">Plays the level of a build index chosen on the map.</param>
    /// <param name="chooseLook">Wears an unlocked outfit (true) or blade (false) by its place in the catalogue.</param>
    /// <param name="pages">More pages the title opens, each by an item named after its title (the shop).</param>
    public FrontDoor(Runtime runtime, IReadOnlyList<string> sceneNames, IReadOnlyList<MenuPage> pages, Action<int> choose, Action<bool, int> chooseLook)
    {
        ArgumentNullException.ThrowIfNull(pages);
        ArgumentNullException.ThrowIfNull(chooseLook);
        this.chooseLook = chooseLook;
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(sceneNames);
        ArgumentNullException.ThrowIfNull(choose);
        this.runtime = runtime;
        this.choose = choose;
        scenes = [.. sceneNames];
        details = new string[scenes.Length];
        open = new bool[scenes.Length];
        crowns = new bool[scenes.Length];
        clocks = new bool[scenes.Length];
        Map = new MenuPage("Levels", MapItems()) { Style = MenuPageStyle.Stations, Caption = () => caption, Shown = Refresh };
        Looks = new MenuPage("Looks", LooksItems()) { Style = MenuPageStyle.Showcase, Caption = () => looksCaption, Shown = RefreshLooks };
        List<MenuItem> title =
        [
            MenuItem.Action(PlayLabel, () => Menu!.Close()),
            MenuItem.Action(LevelsLabel, () => Menu!.Show(Map)),
            MenuItem.Action(LooksLabel, () => Menu!.Show(Looks)),
        ];
        foreach (var page in pages)
        {
            // The same items with a Back of the title's own, so that a pointer alone can leave the page.
            var withBack = new MenuPage(page.Title, [.. page.Items, MenuItem.Action(BackLabel, () => Menu!.Back())]);
            title.Add(MenuItem.Action(page.Title, () => Menu!.Show(withBack)));
        }

        title.Add(MenuItem.Action(SettingsLabel, () => Menu!.RequestSettings()));
        title.Add(MenuItem.Action(QuitLabel, () => Menu!.RequestQuit()));
        Menu = new FrontMenu(new MenuPage(GameName, title));
    }

    public FrontMenu Menu { get; }

    public MenuPage Map { get; }

    public MenuPage Looks { get; }

    /// <summary>
    /// Opens the title over the first level scene that becomes active (the preloader at 0 is not one), once it has
    /// run a few frames, so that its HUD shows what it holds.
    /// </summary>
    public void OpenAtFirstLevel()
    {
        var activatedAt = -1L;
        void Activated(string name, int index)
        {
            if (index > 0)
            {
                runtime.Scenes.SceneActivated -= Activated;
                activatedAt = runtime.Time.FrameCount;
            }
        }

        runtime.Scenes.SceneActivated += Activated;
        Menu.OpenWhen(() =>
        {
            var ready = activatedAt >= 0 && runtime.Time.FrameCount >= activatedAt + SettleFrames;
            if (ready)
            {
                runtime.Log.Info($"Title shown over {runtime.Scenes.ActiveName}");
            }

            return ready;
        });
    }

    private List<MenuItem> MapItems()
    {
        var items = new List<MenuItem>();
        for (var i = SkillRecords.FirstLevel; i < scenes.Length; i++)
        {
            var index = i;
            items.Add(MenuItem.Action(index.ToString(CultureInfo.InvariantCulture), () => Choose(index)).With(
                LevelWorlds.WorldOf(index),
                () => open[index],
                () => details[index],
                [new MenuIcon(Sprites.Crown, () => crowns[index]), new MenuIcon(Sprites.Clock, () => clocks[index])]));
        }

        items.Add(MenuItem.Action(BackLabel, () => Menu.Back()));
        return items;
    }

    private List<MenuItem> LooksItems()
    {
        var items = new List<MenuItem>();
        for (var i = 0; i < LooksCatalog.Outfits.Count; i++)
        {
            var index = i;
            items.Add(MenuItem.Action(LooksCatalog.Outfits[i].Name, () => WearLook(true, index)).With(string.Empty, () => outfitOpen[index], () => outfitLines[index]));
        }

        for (var i = 0; i < LooksCatalog.Blades.Count; i++)
        {
            var index = i;
            items.Add(MenuItem.Action(LooksCatalog.Blades[i].Name, () => WearLook(false, index)).With(string.Empty, () => bladeOpen[index], () => bladeLines[index]));
        }

        items.Add(MenuItem.Action(BackLabel, () => Menu.Back()));
        return items;
    }

    private void WearLook(bool outfit, int index)
    {
        chooseLook(outfit, index);
        RefreshLooks();
    }

    /// <summary>Reads what is unlocked and worn once as the page is shown or a look is chosen.</summary>
    private void RefreshLooks()
    {
        if (runtime.Services.Find<IPersistentStore>() is not { } store)
        {
            return;
        }

        var marks = LooksCatalog.Marks(runtime, store);
        var worn = LooksCatalog.Worn(runtime);
        for (var i = 0; i < outfitLines.Length; i++)
        {
            var o = LooksCatalog.Outfits[i];
            outfitOpen[i] = LooksCatalog.IsUnlocked(marks, o.Crowns, o.Clocks);
            outfitLines[i] = LookLine(worn.Outfit == i, outfitOpen[i], o.Crowns, o.Clocks);
        }

        for (var i = 0; i < bladeLines.Length; i++)
        {
            var b = LooksCatalog.Blades[i];
            bladeOpen[i] = LooksCatalog.IsUnlocked(marks, b.Crowns, b.Clocks);
            bladeLines[i] = LookLine(worn.Blade == i, bladeOpen[i], b.Crowns, b.Clocks);
        }

        looksCaption = string.Create(CultureInfo.InvariantCulture, $"Outfits first, then blades  ·  you have {marks.Crowns} crowns and {marks.Clocks} clocks");
    }

    /// <summary>"worn", nothing for a look that may be worn, or what a locked one needs.</summary>
    private static string LookLine(bool worn, bool unlocked, int crowns, int clocks)
    {
        if (worn || unlocked)
        {
            return worn ? "worn" : string.Empty;
        }

        var and = crowns > 0 && clocks > 0 ? " + " : string.Empty;
        return (crowns > 0 ? $"{crowns} crowns" : string.Empty) + and + (clocks > 0 ? $"{clocks} clocks" : string.Empty);
    }

    private void Choose(int index)
    {
        Menu.Close();
        choose(index);
    }

    /// <summary>Reads the records once as the map is shown, so that drawing it makes no text.</summary>
    private void Refresh()
    {
        if (runtime.Services.Find<IPersistentStore>() is not { } store)
        {
            return;
        }

        for (var i = SkillRecords.FirstLevel; i < scenes.Length; i++)
        {
            open[i] = SkillRecords.IsChoosable(store, i);
            crowns[i] = SkillRecords.HasCrown(store, scenes[i]);
            clocks[i] = SkillRecords.HasClock(store, scenes[i]);
            details[i] = SkillRecords.BestTimeMs(store, scenes[i]) is { } best ? SkillRecords.FormatTime(best) : open[i] ? "not won yet" : "locked";
        }

        var line = new System.Text.StringBuilder("Map of levels:");
        for (var i = SkillRecords.FirstLevel; i < scenes.Length; i++)
        {
            var state = !open[i] ? "locked" : crowns[i] || clocks[i] || SkillRecords.BestTimeMs(store, scenes[i]) is not null
                ? (crowns[i] ? " crown" : string.Empty) + (clocks[i] ? " clock" : string.Empty) + " " + details[i]
                : "open";
            line.Append(i > SkillRecords.FirstLevel ? ", " : " ").Append(scenes[i]).Append(state[0] == ' ' ? state : " " + state);
        }

        runtime.Log.Info(line.ToString());
        var (crownCount, clockCount) = SkillRecords.Count(store, scenes.Skip(1));
        var levels = scenes.Length - 1;
        caption = string.Create(CultureInfo.InvariantCulture, $"Crowns {crownCount} / {levels}  ·  Clocks {clockCount} / {levels}  ·  a crown: won without losing a heart; a clock: won within the par time");
    }
}
