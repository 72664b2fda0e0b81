using System.Numerics;
using KnifeOrbit.Game.Enemies;

namespace KnifeOrbit.Game.Bosses;

/// <summary>
/// The point the camera follows on a boss level: the player's camera target, drawn part of the way towards a
/// living boss (at most <c>maxShift</c>), so that the boss stays in view while the player stays near the middle.
/// The shift eases in and out, and ends when the boss dies.
/// </summary>
public sealed class BossFraming : Component
{
    private const float EaseSharpness = 3f;

    [Setting]
    private SceneObject? follow;

    [Setting]
    private Enemy? boss;

    [Setting]
    private float share = 0.4f;

    [Setting]
    private float maxShift = 4f;

    private Vector3 shift;

    protected override void BeforeFirstFrame() => Place(snap: true);

    protected override void EveryFrame() => Place(snap: false);

    private void Place(bool snap)
    {
        if (!Exists(follow))
        {
            return;
        }

        var from = follow.Transform.Position;
        var wanted = Vector3.Zero;
        if (Exists(boss) && boss.IsAlive)
        {
            var towards = (boss.Transform.Position - from) * share;
            towards.Y = 0f;
            var length = towards.Length();
            wanted = length > maxShift ? towards * (maxShift / length) : towards;
        }

        shift = snap ? wanted : Vector3.Lerp(shift, wanted, Math.Clamp(EaseSharpness * Time.Delta, 0f, 1f));
        Transform.Position = from + shift;
    }
}
