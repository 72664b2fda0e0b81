using System.Globalization;
using KnifeOrbit.Platform;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Flow;

/// <summary>Writes the number of the level in the player's run (<see cref="LevelRunCounter"/>) into the text on its object.</summary>
public sealed class LevelLabel : Component, ICheckedSettings
{
    [Setting]
    private string format = "Level {0}";

    public void CheckSettings(SceneCheck check) => check.Refuse(this, GetComponent<Text>() is null ? "needs a Text on its object" : null);

    protected override void BeforeFirstFrame()
    {
        var text = GetComponent<Text>()
            ?? throw new InvalidOperationException($"LevelLabel on '{Object.Path}' needs a Text on its object.");
        text.Value = string.Format(CultureInfo.InvariantCulture, format, LevelRunCounter.Current(Runtime));
    }
}
