using KnifeOrbit.Game.Enemies;

namespace KnifeOrbit.Game.Feedback;

/// <summary>
/// Answers a bullet leaving the muzzle: a flash of particles there, the shot sound, and a gradient on the
/// bullet's line so that it fades from the bullet back towards the muzzle and reads as a tracer. The gun places
/// and prepares a bullet only after the pool has activated it, so the bullet queues itself with the level's
/// effects, which answer it after the frame's work.
/// </summary>
public sealed class ShotFeedback : Component
{
    [Setting]
    private Bullet? bullet;

    [Setting]
    private float tracerLength = 3.5f;

    protected override void Activated() => FeedbackEffects.Of(Runtime)?.QueueShot(this);

    internal void Answer(FeedbackEffects effects)
    {
        if (!IsActive || !SceneEntity.Exists(bullet) || bullet.Line is not { } line || !SceneEntity.Exists(line))
        {
            return;
        }

        var color = line.Color;
        line.SetGradient(color with { A = 0f }, color, tracerLength);
        var muzzle = line.GetPosition(0);
        effects.Emit(effects.Muzzle, muzzle, bullet.Transform.Forward, 10);
        effects.SoundAt(SoundNames.Shot, muzzle);
    }
}
