using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Game.Feedback;

/// <summary>Answers the loss of the level with a low sting; the HUD dims the screen on the same event.</summary>
public sealed class LoseFeedback : Component, ISceneCheck
{
    public void CheckScene(SceneCheck check) => check.Refuse(this, Observer.MissingFrom(check.Scene));

    protected override void BeforeFirstFrame() => Observer.Instance.OnLoseLevel.Subscribe(OnLoseLevel);

    private void OnLoseLevel()
    {
        if (FeedbackEffects.Of(Runtime) is { } effects)
        {
            effects.DuckMusic(0.8f, 2.5f);
            effects.Sound(SoundNames.Lose);
        }
    }
}
