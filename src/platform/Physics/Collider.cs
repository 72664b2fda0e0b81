using System.Numerics;
using Jitter2.Collision.Shapes;

namespace KnifeOrbit.Platform.Physics;

/// <summary>
/// A shape on a scene object that takes part in physics and trigger contacts. Without a rigid body on its object
/// (or an ancestor) it is a static body; with one it is a shape of that body. It takes part while it is active.
/// </summary>
public abstract class Collider : Component
{
    [Setting]
    protected Vector3 center;

    [Setting]
    protected bool isTrigger;

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger pushes nothing and is not hit by ray casts; it reports contacts that begin.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The rigid body this collider is a shape of, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Body?.Component;

    /// <summary>The world-space bounds of the shape, or an empty box while the collider takes no part.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shape is null)
            {
                return (Vector3.Zero, Vector3.Zero);
            }

            var box = Shape.WorldBoundingBox;
            return (box.Min, box.Max);
        }
    }

    internal PhysicsWorld? World { get; set; }

    internal PhysicsBody? Body { get; set; }

    internal RigidBodyShape? Shape { get; set; }

    /// <summary>Where the shape sat relative to its body's object when the body was built.</summary>
    internal Vector3 BuiltAt { get; set; }

    internal Quaternion BuiltTurn { get; set; } = Quaternion.Identity;

    /// <summary>The layer of its object when its shape was made; pairs are judged by it when they form.</summary>
    internal int BuiltLayer { get; set; }

    /// <summary>Number given by the world while registered; pairs of colliders are keyed by it.</summary>
    internal int PhysicsId { get; set; }

    /// <summary>Makes the shape for the given scale, centred on its own origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>
    /// Gives a shape this collider made before the dimensions it has at the given scale, if it is of its kind;
    /// false when it is not, and a new one has to be made.
    /// </summary>
    internal virtual bool Reshape(RigidBodyShape kept, Vector3 scale) => false;

    /// <summary>The shapes of its last build, for its next one (<see cref="ShapeReuse"/>).</summary>
    internal RigidBodyShape? KeptShape { get; set; }

    internal TransformedShape? KeptPlacement { get; set; }

    /// <summary>Volume at the given scale; weighs the shapes when a body's centre is placed.</summary>
    internal abstract float Volume(Vector3 scale);

    protected internal override void Activated() => Runtime.Require<PhysicsWorld>(this).AddCollider(this);

    protected internal override void Deactivated() => World?.RemoveCollider(this);

    /// <summary>Rebuilds the shape after a change of its dimensions.</summary>
    protected void ShapeChanged() => World?.OnShapeChanged(this);

    internal static float Positive(float value) => MathF.Max(MathF.Abs(value), 1e-4f);

    internal static Vector3 Positive(Vector3 value) => new(Positive(value.X), Positive(value.Y), Positive(value.Z));
}
