using KnifeOrbit.Platform.Settings;

namespace KnifeOrbit.Platform.UI;

/// <summary>
/// Fills the key names into its object's <see cref="Text"/>: the text as written is the pattern, in which
/// "{walk}" stands for the four walking keys ("W A S D") and "{pause}" for the pause key, as the player bound
/// them. The text is made again only when the settings change.
/// </summary>
public sealed class KeyHint : Component
{
    private const string WalkToken = "{walk}";
    private const string PauseToken = "{pause}";

    private Text? text;
    private string pattern = string.Empty;
    private long shownVersion = -1;
    private PlayerSettings? shownSettings;
    private bool shown;

    protected internal override void Created()
    {
        text = GetComponent<Text>();
        pattern = text?.Value ?? string.Empty;
        Refresh();
    }

    protected internal override void EveryFrame() => Refresh();

    protected internal override void EveryUIFrame() => Refresh();

    private void Refresh()
    {
        if (text is null)
        {
            return;
        }

        var settings = Runtime.Services.Find<PlayerSettings>();
        var version = settings?.Version ?? 0;
        if (shown && version == shownVersion && ReferenceEquals(settings, shownSettings))
        {
            return;
        }

        shown = true;
        shownVersion = version;
        shownSettings = settings;
        var walk = settings?.WalkKeysText ?? DefaultWalk;
        var pause = KeyRules.DisplayName(settings?.KeyFor(KeyAction.Pause) ?? KeyRules.Defaults[(int)KeyAction.Pause]);
        text.Value = pattern.Replace(WalkToken, walk, StringComparison.Ordinal).Replace(PauseToken, pause, StringComparison.Ordinal);
    }

    private static string DefaultWalk { get; } = new PlayerSettings().WalkKeysText;
}
