/*
 * Supplies a collider's sphere: new shapes, reused shapes, volume and debug wireframe all take
 * their radius from ScaledRadius, so they agree at any object scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace KnifeOrbit.Platform.Physics;

/// <summary>A sphere collider; the largest axis of the object's scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    [Setting]
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            // Assigning the same radius stops here, because a size change makes the body be built
            // anew.
            if (radius == value)
            {
                return;
            }

            radius = value;
            ShapeChanged();
        }
    }

    protected internal override void DebugDraw(IDebugDraw draw) =>
        draw.WireSphere(Transform.TransformPoint(center), ScaledRadius(Transform.LossyScale), ColliderDrawing.ColorOf(this));

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    /// <summary>
    /// Resizes the kept sphere in place; false, also for null, makes ShapeReuse.ShapeFor call
    /// CreateShape instead.
    /// </summary>
    internal override bool Reshape(RigidBodyShape kept, Vector3 scale)
    {
        if (kept is not SphereShape sphere)
        {
            return false;
        }

        sphere.Radius = ScaledRadius(scale);
        return true;
    }

    internal override float Volume(Vector3 scale)
    {
        var r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    /// <summary>
    /// Signs are dropped first: radius 0.5 at scale (1, -3, 2) passes 0.5 × 3 = 1.5 to Positive.
    /// </summary>
    private float ScaledRadius(Vector3 scale) =>
        Positive(radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
}
