using System.Numerics;
using JitterMotion = Jitter2.Dynamics.MotionType;

namespace KnifeOrbit.Platform.Physics;

/// <summary>
/// Makes its object a body of the physics world: dynamic (the simulation moves the object) or kinematic (the
/// object's placement moves the body). Colliders on the object and its descendants are its shapes.
/// </summary>
public sealed class RigidBody : Component
{
    [Setting]
    private float mass = 1f;

    [Setting]
    private bool isKinematic;

    [Setting]
    private bool useGravity = true;

    [Setting]
    private bool dormantWhileKinematic;

    [Setting]
    private float drag = DefaultDrag;

    [Setting]
    private float angularDrag = DefaultAngularDrag;

    /// <summary>The simulation's own damping (0.2 % of the speed and 0.5 % of the spin a 0.02 s step), as
    /// rates per second.</summary>
    private const float DefaultDrag = 0.1f;
    private const float DefaultAngularDrag = 0.25f;

    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float maxAngularVelocity = 7f;

    public float Mass
    {
        get => mass;
        set
        {
            mass = value;
            World?.OnMassChanged(this);
        }
    }

    /// <summary>A kinematic body follows its object and is not moved by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            World?.OnKinematicChanged(this);
        }
    }

    /// <summary>
    /// While kinematic, the body stays out of the physics world: it pushes nothing, meets no trigger and no ray
    /// or sweep finds it, and it costs the world nothing however its object moves. It joins the world when it
    /// turns dynamic. Meant for bodies carried inside another collider that stands in for them until they are
    /// let go, such as the limbs of a living character or the parts of a projectile.
    /// </summary>
    public bool DormantWhileKinematic
    {
        get => dormantWhileKinematic;
        set
        {
            if (dormantWhileKinematic == value)
            {
                return;
            }

            dormantWhileKinematic = value;
            World?.OnDormancyChanged(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is not null)
            {
                Body.Jitter.AffectedByGravity = value;
            }
        }
    }

    /// <summary>How fast the body loses its speed while moving freely: the speed falls by the factor
    /// e^(−drag · t) over t seconds.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = value;
            World?.OnDragChanged(this);
        }
    }

    /// <summary>How fast the body loses its spin, like <see cref="Drag"/>: debris that should come to rest soon
    /// rather than roll on for many seconds has a high one.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = value;
            World?.OnDragChanged(this);
        }
    }

    /// <summary>Linear velocity in world units per second. A kinematic body keeps it until it turns dynamic.</summary>
    public Vector3 Velocity
    {
        get => Body is { Kind: BodyKind.Dynamic, IsOut: false } b ? b.Jitter.Velocity : velocity;
        set
        {
            velocity = value;
            if (Body is { Kind: BodyKind.Dynamic, IsOut: false } b)
            {
                b.Jitter.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second about a world axis; its length is capped by
    /// <see cref="MaxAngularVelocity"/>.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { Kind: BodyKind.Dynamic, IsOut: false } b ? b.Jitter.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = Cap(value);
            if (Body is { Kind: BodyKind.Dynamic, IsOut: false } b)
            {
                b.Jitter.AngularVelocity = angularVelocity;
            }
        }
    }

    /// <summary>Largest spin in radians per second; +infinity lifts the cap.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => Body is not null && !Body.Jitter.IsActive;

    internal PhysicsWorld? World { get; set; }

    internal PhysicsBody? Body { get; set; }

    /// <summary>Adds a force for the next step (world units, newtons).</summary>
    public void AddForce(Vector3 force)
    {
        if (Body is { Kind: BodyKind.Dynamic, IsOut: false } b)
        {
            World?.EnsureBuilt(b);
            if (!b.IsOut)
            {
                b.Jitter.AddForce(force);
            }
        }
    }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Body is { Kind: BodyKind.Dynamic, IsOut: false } b)
        {
            World?.EnsureBuilt(b);
            if (!b.IsOut)
            {
                b.Jitter.ApplyImpulse(impulse);
            }
        }
    }

    internal JitterMotion Motion => isKinematic ? JitterMotion.Kinematic : JitterMotion.Dynamic;

    /// <summary>The velocities a body starts with when it turns dynamic.</summary>
    internal (Vector3 Linear, Vector3 Angular) StoredVelocities => (velocity, angularVelocity);

    /// <summary>A body taken out of the world, or made kinematic, starts from rest when it next moves freely.</summary>
    internal void ForgetVelocities()
    {
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }

    /// <summary>Keeps the spin within the cap after a step.</summary>
    internal Vector3 Cap(Vector3 spin)
    {
        if (float.IsPositiveInfinity(maxAngularVelocity))
        {
            return spin;
        }

        var length = spin.Length();
        return length > maxAngularVelocity && length > 0f ? spin * (maxAngularVelocity / length) : spin;
    }

    protected internal override void Activated() => Runtime.Require<PhysicsWorld>(this).AddRigidBody(this);

    protected internal override void Deactivated() => World?.RemoveRigidBody(this);
}
