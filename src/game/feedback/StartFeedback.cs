using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform;

namespace KnifeOrbit.Game.Feedback;

/// <summary>Answers the start of play with its whoosh.</summary>
public sealed class StartFeedback : Component
{
    protected override void BeforeFirstFrame() => Observer.Instance.OnStartGame.Subscribe(OnStartGame);

    private void OnStartGame() => FeedbackEffects.Of(Runtime)?.Sound(SoundNames.Start);
}
