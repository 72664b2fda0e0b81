using System.Numerics;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Game.Feedback;

/// <summary>Answers the win with confetti over the finish and a fanfare.</summary>
public sealed class WinFeedback : Component, ICheckedScene
{
    [Setting]
    private int confetti = 90;

    public string? SceneProblem(BuiltScene scene) => Observer.MissingFrom(scene);

    protected override void BeforeFirstFrame() => Observer.Instance.OnWinLevel.Subscribe(OnWinLevel);

    private void OnWinLevel()
    {
        if (FeedbackEffects.Of(Runtime) is { } effects)
        {
            effects.Emit(effects.Confetti, Transform.Position + new Vector3(0f, 2.5f, 0f), Vector3.UnitY, confetti);
            effects.Sound(SoundNames.Win);
        }
    }
}
