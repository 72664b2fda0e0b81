using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Feedback;

/// <summary>Dims the screen when the level is lost, through the <see cref="ScreenFlash"/> beside it.</summary>
public sealed class LossDim : Component, ISceneCheck
{
    [Setting]
    private Rgba color = new(0.02f, 0.02f, 0.05f, 0.5f);

    [Setting]
    private float seconds = 0.6f;

    public void CheckScene(SceneCheck check) => check.Refuse(this, Observer.MissingFrom(check.Scene));

    protected override void BeforeFirstFrame() => Observer.Instance.OnLoseLevel.Subscribe(OnLoseLevel);

    private void OnLoseLevel() => GetComponent<ScreenFlash>()?.FadeTo(color, seconds);
}
