/*
 * Probes from the owner along its own down direction on each CustomUpdate and moves a separate
 * shadow object to the hit point, tilted to the surface normal. Activated fetches the physics
 * world that the probe relies on.
 */
using System.Numerics;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Game.Player;

/// <summary>Lays a blob shadow on the ground under its owner, flat on slopes; it stays at the owner without ground below.</summary>
public sealed class ShadowCaster : MonoCached
{
    private const float ProbeLength = 2f;
    private const float Lift = 0.1f;

    [Setting]
    internal int ground;

    [Setting]
    internal SceneObject? shadow;

    private Ray ray;
    private RaycastHit hit;
    private Vector3 heightCorrect;
    private PhysicsWorld? physics;

    protected override void Activated()
    {
        physics = Runtime.Require<PhysicsWorld>(this);
        base.Activated();
    }

    protected override void BeforeFirstFrame()
    {
        ray = default;
        heightCorrect = Vector3.UnitY * Lift;
    }

    protected override void CustomUpdate()
    {
        if (!Exists(shadow))
        {
            return;
        }

        var up = Transform.Up;
        // Starting one up-vector above the owner still finds ground level with its position; with
        // a unit up, the probe of 2 ends 1 below it.
        ray = new Ray(Transform.Position + up, -up);
        var target = shadow.Transform;
        if (physics!.Raycast(ray, out hit, ProbeLength, ground))
        {
            // The lift follows world up, not the normal: a hit at height 3 puts the shadow at 3.1.
            target.Position = hit.Point + heightCorrect;
            target.Rotation = UpRotation(hit.Normal);
        }
        else
        {
            target.Position = Transform.Position;
            target.Rotation = UpRotation(up);
        }
    }

    /// <summary>The shortest turn that takes world up to the given direction.</summary>
    internal static Quaternion UpRotation(Vector3 up)
    {
        var to = Vector3.Normalize(up);
        var dot = Vector3.Dot(Vector3.UnitY, to);
        // Near-parallel vectors have a cross product close to zero, which gives no usable axis, so
        // both extremes return early.
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            return MathUtil.FromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        // For up (1, 0, 0) the axis is (0, 0, -1) and the angle a quarter turn.
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, to));
        return MathUtil.FromAxisAngle(axis, PortableMath.Acos(dot));
    }
}
