using System.Numerics;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Effects;

namespace KnifeOrbit.Game.Feedback;

/// <summary>Answers the win with confetti over the finish and a fanfare.</summary>
public sealed class WinFeedback : Component, ICheckedSettings, ISceneCheck
{
    [Setting]
    private int confetti = 90;

    /// <summary>More than an emitter holds would only overwrite the burst's own particles, one by one.</summary>
    public void CheckSettings(SceneCheck check) => check.Refuse(this, confetti is < 0 or > ParticleEmitter.MaxCapacity ? $"confetti {confetti} is not from 0 to {ParticleEmitter.MaxCapacity}" : null);

    public void CheckScene(SceneCheck check) => check.Refuse(this, Observer.MissingFrom(check.Scene));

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
