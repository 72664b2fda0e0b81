using System.Globalization;
using KnifeOrbit.Platform.Services;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Records;

/// <summary>
/// The closing screen over the result panel of the build's last level, the first time it is won: the game time
/// of the whole run, the crowns and clocks earned, a thank-you. A press or a playing key, once it has stood a
/// moment, hides it; the result panel under it goes on as after any win.
/// </summary>
public sealed class GameEnding : Component
{
    /// <summary>The store key set once the closing screen has been shown.</summary>
    public const string ShownKey = "EndingShown";

    private static readonly Key[] continueKeys = [Key.Space, Key.Enter, Key.PadA];

    [Setting]
    private Text? summary;

    /// <summary>Seconds before a press can hide it, so that a press meant for the level does not.</summary>
    [Setting]
    private float minimumShowTime = 1.5f;

    private LevelMarks? marks;
    private double shownAt;

    public bool IsShowing => Object.ActiveSelf;

    protected override void BeforeFirstFrame()
    {
        marks = FindFirst<LevelMarks>();
        marks?.OnRecorded.Subscribe(Show);
        Object.SetActive(false);
    }

    protected override void EveryFrame()
    {
        if (Time.NowPrecise - shownAt < minimumShowTime || !(Input.PointerPressed || AnyContinueKey()))
        {
            return;
        }

        Object.SetActive(false);
    }

    private bool AnyContinueKey()
    {
        foreach (var key in continueKeys)
        {
            if (Input.KeyPressed(key))
            {
                return true;
            }
        }

        return false;
    }

    private void Show()
    {
        var scenes = Runtime.Scenes;
        if (scenes.ActiveIndex != scenes.Count - 1 || Runtime.Services.Find<IPersistentStore>() is not { } store || store.HasKey(ShownKey))
        {
            return;
        }

        store.SetInt(ShownKey, 1);
        var names = new List<string>();
        for (var i = SkillRecords.FirstLevel; i < scenes.Count; i++)
        {
            names.Add(scenes.NameOf(i));
        }

        var (crowns, clocks) = SkillRecords.Count(store, names);
        var time = TimeSpan.FromMilliseconds(store.GetInt(SkillRecords.PlayTimeKey));
        if (summary is not null)
        {
            summary.Value = string.Create(
                CultureInfo.InvariantCulture,
                $"All {names.Count} levels won in {(int)time.TotalHours}:{time.Minutes:00}:{time.Seconds:00} of play\nCrowns {crowns} / {names.Count}   ·   Clocks {clocks} / {names.Count}");
        }

        shownAt = Time.NowPrecise;
        Object.SetActive(true);
    }
}
