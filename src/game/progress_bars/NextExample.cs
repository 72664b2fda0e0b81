/*
 * Looks up the Button on its object before the first frame and subscribes a click handler that
 * loads a scene by index; CheckSettings refuses an object without that button.
 */
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.ProgressBars;

/// <summary>Makes the button on its object open the demo scene at <c>sceneIndex</c>.</summary>
public sealed class NextExample : Component, ICheckedSettings
{
    [Setting]
    private int sceneIndex;

    public int SceneIndex
    {
        get => sceneIndex;
        set => sceneIndex = value;
    }

    public void CheckSettings(SceneCheck check) => check.Refuse(this, GetComponent<Button>() is null ? "needs a Button on its object" : null);

    protected override void BeforeFirstFrame()
    {
        var button = GetComponent<Button>()
            ?? throw new InvalidOperationException($"NextExample on '{Object.Path}' needs a Button on its object.");
        // The handler reads the field at the click, so an index set later through SceneIndex still
        // counts.
        button.OnClick.Subscribe(() => Runtime.Scenes.Load(sceneIndex));
    }
}
