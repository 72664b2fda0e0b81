/*
 * Subscribes to the hub's start event before the first frame and looks up the level's effects only
 * when it fires, staying silent if none are found.
 */
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Game.Feedback;

/// <summary>Answers the start of play with its whoosh.</summary>
public sealed class StartFeedback : Component, ICheckedScene
{
    public string? SceneProblem(BuiltScene scene) => Observer.MissingFrom(scene);

    protected override void BeforeFirstFrame() => Observer.Instance.OnStartGame.Subscribe(OnStartGame);

    private void OnStartGame() => FeedbackEffects.Of(Runtime)?.Sound(SoundNames.Start);
}
