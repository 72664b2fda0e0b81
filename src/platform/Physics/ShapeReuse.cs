using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace KnifeOrbit.Platform.Physics;

/// <summary>
/// A body is made anew whenever a collider's kind, size, layer or placement changes, or it comes back from a
/// pool; the collider then takes the shapes of its last build again, set to their new size and placement,
/// rather than new ones. A shape is taken again only while it is on no body, which is so once its body's
/// shapes have been cleared for the new build.
/// </summary>
internal static class ShapeReuse
{
    /// <summary>
    /// Takes every shape off the body in the order the world's own clearing does (the body's contacts in their
    /// order, then its shapes from the last), without the set of the shapes' numbers that clearing makes on
    /// every call.
    /// </summary>
    public static void Clear(JitterBody body)
    {
        var shapes = body.Shapes;
        if (shapes.Count > 1 && !JitterReserve.RemoveContacts(body))
        {
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
            return;
        }

        for (var i = shapes.Count - 1; i >= 0; i--)
        {
            body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>
    /// Makes the shapes of colliders whose body keeps out of the world for now (a ragdoll's limbs until it
    /// falls), so that the build that brings them in later makes none. Their size and placement are set then.
    /// </summary>
    public static void Prepare(List<Collider> colliders, Vector3 scale)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.KeptShape is null)
            {
                ShapeFor(c, scale, Vector3.Zero, Quaternion.Identity, placed: true);
            }
        }
    }

    /// <summary>The shape of the collider at the given scale, placed at <paramref name="local"/> and turned by
    /// <paramref name="turn"/> about the body's origin.</summary>
    public static RigidBodyShape ShapeFor(Collider c, Vector3 scale, Vector3 local, Quaternion turn, bool placed)
    {
        var kept = c.KeptShape;
        RigidBodyShape inner;
        if (kept is { RigidBody: null } && c.KeptPlacement is null or { RigidBody: null } && c.Reshape(kept, scale))
        {
            inner = kept;
        }
        else
        {
            inner = c.CreateShape(scale);
            c.KeptShape = inner;
            c.KeptPlacement = null;
        }

        if (!placed)
        {
            return inner;
        }

        JQuaternion q = turn;
        var m = JMatrix.CreateFromQuaternion(q);
        if (c.KeptPlacement is { RigidBody: null } wrapper && ReferenceEquals(wrapper.OriginalShape, inner))
        {
            wrapper.Translation = local;
            wrapper.Transformation = m;
            return wrapper;
        }

        wrapper = new TransformedShape(inner, local, m);
        c.KeptPlacement = wrapper;
        return wrapper;
    }
}
