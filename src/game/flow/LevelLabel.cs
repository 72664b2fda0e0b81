using System.Globalization;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Flow;

/// <summary>
/// Writes the level's number on the map of levels, its build index, into the text on its object: the same number
/// whichever way the level was reached (in order, at random after the wrap, or chosen on the map).
/// </summary>
public sealed class LevelLabel : Component, ICheckedSettings
{
    [Setting]
    private string format = "Level {0}";

    public void CheckSettings(SceneCheck check) => check.Refuse(this, GetComponent<Text>() is null ? "needs a Text on its object" : null);

    protected override void BeforeFirstFrame()
    {
        var text = GetComponent<Text>()
            ?? throw new InvalidOperationException($"LevelLabel on '{Object.Path}' needs a Text on its object.");
        text.Value = string.Format(CultureInfo.InvariantCulture, format, Runtime.Scenes.ActiveIndex);
    }
}
