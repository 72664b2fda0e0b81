using System.Numerics;

namespace KnifeOrbit.Game.Player;

/// <summary>Keeps the ring on the player and spins it a little every frame: the wider the ring, the slower.</summary>
public sealed class KnivesRingMovement : Component
{
    private const float Circumference = 6.28f;

    [Setting]
    internal SceneObject? followTarget;

    [Setting]
    internal float rotationSpeed;

    [Setting]
    internal bool reverseDirection;

    [Setting]
    internal KnivesRing? knivesRing;

    protected override void EveryFrame()
    {
        FollowTarget();
        RotateRing();
    }

    private void FollowTarget()
    {
        if (Exists(followTarget))
        {
            Transform.Position = followTarget.Transform.Position;
        }
    }

    private void RotateRing()
    {
        var speed = rotationSpeed;
        if (reverseDirection)
        {
            speed = -speed;
            rotationSpeed = speed;
        }

        if (!Exists(knivesRing))
        {
            return;
        }

        // Per frame, not per second. A ring with no radius yet has no circumference to turn along: it stands.
        var angle = speed / (knivesRing.CurrentRingRadius * Circumference);
        if (!float.IsFinite(angle))
        {
            return;
        }

        Transform.Rotation *= MathUtil.FromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad);
    }
}
