using System.Globalization;
using KnifeOrbit.Game.Records;
using KnifeOrbit.Platform;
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
    public const string SettingsLabel = "Settings";
    public const string QuitLabel = "Quit";
    public const string BackLabel = "Back";

    /// <summary>Frames the level runs before the title stands over it.</summary>
    private const int SettleFrames = 3;

    private readonly Runtime runtime;
    private readonly Action<int> choose;
    private readonly string[] scenes;
    private readonly string[] details;
    private readonly bool[] open;
    private readonly bool[] crowns;
    private readonly bool[] clocks;
    private string caption = string.Empty;

    /// <param name="choose">Plays the level of a build index chosen on the map.</param>
    public FrontDoor(Runtime runtime, IReadOnlyList<string> sceneNames, Action<int> choose)
    {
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
        Menu = new FrontMenu(new MenuPage(GameName,
        [
            MenuItem.Action(PlayLabel, () => Menu!.Close()),
            MenuItem.Action(LevelsLabel, () => Menu!.Show(Map)),
            MenuItem.Action(SettingsLabel, () => Menu!.RequestSettings()),
            MenuItem.Action(QuitLabel, () => Menu!.RequestQuit()),
        ]));
    }

    public FrontMenu Menu { get; }

    public MenuPage Map { get; }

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
        Menu.OpenWhen(() => activatedAt >= 0 && runtime.Time.FrameCount >= activatedAt + SettleFrames);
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

        var (crownCount, clockCount) = SkillRecords.Count(store, scenes.Skip(1));
        var levels = scenes.Length - 1;
        caption = string.Create(CultureInfo.InvariantCulture, $"Crowns {crownCount} / {levels}  ·  Clocks {clockCount} / {levels}  ·  a crown: won without losing a heart; a clock: won within the par time");
    }
}
