using System.Numerics;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Game.Enemies;

/// <summary>
/// An obstacle piece that the first knife to touch it knocks away from the knife's holder and upwards; from
/// then on its collider is a trigger, so it stops nothing and falls through the ground.
/// </summary>
public sealed class Block : Component
{
    private const float PushSpeed = 10f;

    private RigidBody? rigidbody;
    private Collider? collider;
    private bool isDefeated;

    public bool IsDefeated => isDefeated;

    protected override void BeforeFirstFrame()
    {
        collider = GetComponent<Collider>();
        rigidbody = GetComponent<RigidBody>();
    }

    protected override void TriggerContact(Collider other)
    {
        if (isDefeated || !other.Object.CompareTag(GameConstants.TagKnife))
        {
            return;
        }

        var holder = other.Transform.Parent;
        isDefeated = true;
        if (collider is not null)
        {
            collider.IsTrigger = true;
        }

        var source = holder is not null ? holder.Position : other.Transform.Position;
        var away = Transform.Position - source;
        away = away == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(away);
        var push = (away * PushSpeed) + (Vector3.UnitY * PushSpeed);
        if (rigidbody is not null)
        {
            rigidbody.Velocity += push;
        }
    }
}
