/*
 * Subscribes to the hub's start event before the first frame and looks the level's effects up only
 * when it fires; without active effects, no sound plays.
 */
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Game.Feedback;

/// <summary>Answers the start of play with its whoosh.</summary>
public sealed class StartFeedback : Component, ISceneCheck
{
    public void CheckScene(SceneCheck check) => check.Refuse(this, Observer.MissingFrom(check.Scene));

    protected override void BeforeFirstFrame() => Observer.Instance.OnStartGame.Subscribe(OnStartGame);

    private void OnStartGame() => FeedbackEffects.Of(Runtime)?.Sound(SoundNames.Start);
}
