/*
 * Supplies a capsule shape to the physics world. Drawing, creation, reshaping and volume all take
 * their dimensions from Scaled, which splits the stored total height into a radius and a straight
 * middle part, so they agree at any scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace KnifeOrbit.Platform.Physics;

/// <summary>A capsule collider along the object's Y axis; <see cref="Height"/> includes both rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    [Setting]
    private float radius = 0.5f;

    [Setting]
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    protected internal override void DebugDraw(IDebugDraw draw)
    {
        var t = Transform;
        var (r, length) = Scaled(radius, height, t.LossyScale);
        var middle = t.TransformPoint(center);
        // Reaches only to the end of the straight part; the rounded end adds the radius beyond it.
        var half = t.Up * (length * 0.5f);
        ColliderDrawing.Capsule(draw, middle - half, middle + half, t.Right, t.Forward, r, ColliderDrawing.ColorOf(this));
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, length) = Scaled(radius, height, scale);
        return new CapsuleShape(r, length);
    }

    internal override bool Reshape(RigidBodyShape kept, Vector3 scale)
    {
        if (kept is not CapsuleShape capsule)
        {
            return false;
        }

        var (r, length) = Scaled(radius, height, scale);
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, length) = Scaled(radius, height, scale);
        // The straight part is a cylinder, and the two rounded ends together make one whole
        // sphere.
        return (MathF.PI * r * r * length) + (4f / 3f * MathF.PI * r * r * r);
    }

    /// <summary>Radius and length of the straight part for a capsule of this radius and total height.</summary>
    internal static (float Radius, float Length) Scaled(float radius, float height, Vector3 scale)
    {
        // The cross-section stays round under uneven scale, so the larger of X and Z sets the
        // radius.
        var r = Positive(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        var h = MathF.Abs(height * scale.Y);
        // Radius 0.5 and height 2 at scale (1, 2, 1) give h = 4 and a straight part of 3; a height
        // below twice the radius gives 0, which leaves a sphere taller than asked.
        return (r, MathF.Max(0f, h - (2f * r)));
    }
}
