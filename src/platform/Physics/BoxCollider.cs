/*
 * Supplies a box shape to the physics world. The size is stored as set; creation, reshaping and
 * volume each multiply it by the scale and pass it through Positive, so a flat or mirrored box
 * still gets edges of at least 1e-4.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace KnifeOrbit.Platform.Physics;

/// <summary>A box collider of the given size, centred on <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [Setting]
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    protected internal override void DebugDraw(IDebugDraw draw) =>
        ColliderDrawing.Box(draw, Transform, center, size, ColliderDrawing.ColorOf(this));

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(Positive(size * scale));

    internal override bool Reshape(RigidBodyShape kept, Vector3 scale)
    {
        if (kept is not BoxShape box)
        {
            return false;
        }

        box.Size = Positive(size * scale);
        return true;
    }

    internal override float Volume(Vector3 scale)
    {
        // A size of (2, 0, 1) at scale 1 gives 2 * 0.0001 * 1 = 0.0002, so a flat box still has
        // some weight.
        var s = Positive(size * scale);
        return s.X * s.Y * s.Z;
    }
}
