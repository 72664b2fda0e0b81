namespace KnifeOrbit.Game.ProgressBars;

/// <summary>Hides the text meant for the editor view and shows the one meant for play.</summary>
public sealed class TextControl : Component
{
    [Setting]
    private SceneObject? editorText;

    [Setting]
    private SceneObject? playModeText;

    protected override void BeforeFirstFrame()
    {
        editorText?.SetActive(false);
        playModeText?.SetActive(true);
    }
}
