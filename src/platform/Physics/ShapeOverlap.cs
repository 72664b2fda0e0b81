using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace KnifeOrbit.Platform.Physics;

/// <summary>
/// Overlap of two shapes at their bodies' placements. Trigger pairs are tested every step, so the common cases
/// with a sphere (the ring, pick-ups) are solved in closed form and the rest go to Jitter2's general test.
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>Tests the shapes where their bodies are now. Their cached bounds are not used: a kinematic body
    /// is placed just before the step, and the bounds are only refreshed by the step itself.</summary>
    public static bool Test(RigidBodyShape a, RigidBodyShape b)
    {
        // A shape taken off its body no longer stands anywhere.
        if (a.RigidBody is null || b.RigidBody is null)
        {
            return false;
        }

        if (a is SphereShape sphereA)
        {
            return SphereAnd(sphereA, b);
        }

        if (b is SphereShape sphereB)
        {
            return SphereAnd(sphereB, a);
        }

        return General(a, b);
    }

    private static bool SphereAnd(SphereShape sphere, RigidBodyShape other)
    {
        Vector3 c = sphere.RigidBody.Position;
        var r = sphere.Radius;
        return other switch
        {
            SphereShape s => SphereSphere(c, r, s),
            BoxShape box => SphereBox(c, r, box),
            CapsuleShape capsule => SphereCapsule(c, r, capsule),
            _ => General(sphere, other),
        };
    }

    private static bool SphereSphere(Vector3 c, float r, SphereShape s)
    {
        var reach = r + s.Radius;
        return Vector3.DistanceSquared(c, s.RigidBody.Position) <= reach * reach;
    }

    private static bool SphereBox(Vector3 c, float r, BoxShape box)
    {
        var local = ToLocal(c, box.RigidBody);
        Vector3 half = box.Size * 0.5f;
        var nearest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, nearest) <= r * r;
    }

    private static bool SphereCapsule(Vector3 c, float r, CapsuleShape capsule)
    {
        var local = ToLocal(c, capsule.RigidBody);
        var half = capsule.Length * 0.5f;
        var axis = new Vector3(0, Math.Clamp(local.Y, -half, half), 0);
        var reach = r + capsule.Radius;
        return Vector3.DistanceSquared(local, axis) <= reach * reach;
    }

    private static Vector3 ToLocal(Vector3 point, Jitter2.Dynamics.RigidBody body)
    {
        Quaternion q = body.Orientation;
        Vector3 origin = body.Position;
        return Vector3.Transform(point - origin, Quaternion.Conjugate(q));
    }

    private static bool General(RigidBodyShape a, RigidBodyShape b)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        JQuaternion qa = ja.Orientation;
        JQuaternion qb = jb.Orientation;
        JVector pa = ja.Position;
        JVector pb = jb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }
}
