using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace KnifeOrbit.Platform.Physics;

/// <summary>
/// Holds its object's rigid body to the nearest rigid body above it, at the object's origin moved by
/// <see cref="Anchor"/>: a shoulder, a hip, a neck. The bodies turn freely about that point, within a cone of
/// <see cref="SwingLimit"/> degrees about the line from the anchor to the body's centre when that is set. The
/// joint only acts while one of the two bodies is dynamic, so an animated rig of kinematic limbs falls as one
/// ragdoll once its limbs are let go.
/// </summary>
public sealed class BallJoint : Component
{
    [Setting]
    private Vector3 anchor;

    [Setting]
    private float swingLimit;

    /// <summary>The joint's point in the object's own frame.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            World?.OnJointChanged(this);
        }
    }

    /// <summary>Largest angle in degrees between the limb and where it hung when joined; 0 for no limit.</summary>
    public float SwingLimit
    {
        get => swingLimit;
        set
        {
            swingLimit = value;
            World?.OnJointChanged(this);
        }
    }

    /// <summary>True while the two bodies are held together in the simulation.</summary>
    public bool IsConnected => Socket is not null;

    internal PhysicsWorld? World { get; set; }

    internal BallSocket? Socket { get; set; }

    internal ConeLimit? Cone { get; set; }

    /// <summary>Constraint objects in no world, made with the level or left by an earlier connection, for the
    /// next connection to take instead of new ones.</summary>
    internal BallSocket? SpareSocket { get; set; }

    internal ConeLimit? SpareCone { get; set; }

    /// <summary>Counted among the world's joints made ready to join dormant limbs.</summary>
    internal bool MadeReady { get; set; }

    /// <summary>The two bodies whose lists were given room for this joint.</summary>
    internal (PhysicsBody Own, PhysicsBody Other)? ReadyFor { get; set; }

    /// <summary>The two bodies joined, while connected.</summary>
    internal (PhysicsBody Own, PhysicsBody Other)? Bodies { get; set; }

    /// <summary>Waits to be joined at the next step.</summary>
    internal bool Waiting { get; set; }

    internal bool EverConnected { get; set; }

    /// <summary>The body out of the world that the joint waits on, if any.</summary>
    internal PhysicsBody? ParkedOn { get; set; }

    protected internal override void Activated() => Runtime.Require<PhysicsWorld>(this).AddJoint(this);

    protected internal override void Deactivated() => World?.RemoveJoint(this);
}
