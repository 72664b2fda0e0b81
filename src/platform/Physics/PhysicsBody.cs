using System.Numerics;
using Jitter2.Collision.Shapes;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace KnifeOrbit.Platform.Physics;

/// <summary>
/// One Jitter2 body and the colliders whose shapes it carries. The body's origin sits at <see cref="Offset"/>
/// from its anchor object (the weighted centre of its shapes), so that dynamic bodies turn about their centre.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(SceneObject anchor, BodyKind kind, RigidBody? component, JitterBody jitter)
    {
        Anchor = anchor;
        Kind = kind;
        Component = component;
        Jitter = jitter;
        jitter.Tag = this;
    }

    /// <summary>The object whose placement the body follows or writes.</summary>
    public SceneObject Anchor { get; }

    public BodyKind Kind { get; set; }

    /// <summary>The rigid body component, or null for static colliders and controllers.</summary>
    public RigidBody? Component { get; }

    public JitterBody Jitter { get; }

    public List<Collider> Colliders { get; } = new(1);

    /// <summary>Body origin relative to the anchor, in the anchor's rotated frame (world units).</summary>
    public Vector3 Offset { get; set; }

    /// <summary>The joints holding it to other bodies, if any.</summary>
    public List<BallJoint>? Joints { get; set; }

    /// <summary>Its shapes are to be made anew before physics next uses it.</summary>
    public bool BuildPending { get; set; }

    /// <summary>Some of its colliders are on objects below the anchor.</summary>
    public bool HasNestedColliders { get; set; }

    /// <summary>One of the shapes it was built with is a trigger's.</summary>
    public bool HasTriggers { get; set; }

    /// <summary>True once a static body's object has moved: it then lives as a kinematic body.</summary>
    public bool Moved { get; set; }

    /// <summary>Placement of the anchor when the body was last placed or written back.</summary>
    public Vector3 LastPosition { get; set; }

    public Quaternion LastRotation { get; set; }

    public Vector3 LastScale { get; set; }

    /// <summary>The anchor's world version when it was last compared with the body: while it stays the same,
    /// nothing has moved the object.</summary>
    public int PlacedVersion { get; set; } = -1;

    /// <summary>Position in the world's body list, for removal in constant time.</summary>
    public int Index { get; set; } = -1;

    public bool FollowsObject => Kind != BodyKind.Dynamic;

    /// <summary>A kinematic body that keeps out of the world until it turns dynamic.</summary>
    public bool WantsOut => Failed || (Kind == BodyKind.Kinematic && Component is { DormantWhileKinematic: true });

    /// <summary>Taken out of the world after a fault in its state or its shapes.</summary>
    public bool Failed { get; set; }

    /// <summary>Its fault has been logged; a body logs one, however often it fails again.</summary>
    public bool FaultReported { get; set; }

    /// <summary>True while the body is built without shapes, out of the world: it meets nothing, queries
    /// miss it and it is neither placed nor written back.</summary>
    public bool IsOut { get; set; }

    /// <summary>Joints made ready to join this body, and their constraints: the room its lists are given.</summary>
    public int JointRoom { get; set; }

    public int ConstraintRoom { get; set; }

    /// <summary>Joints that wait for this body to come into the world before they join.</summary>
    public List<BallJoint>? Parked { get; set; }

    /// <summary>The collider whose shape this is, or null for a shape that is not ours.</summary>
    public Collider? ColliderOf(RigidBodyShape shape)
    {
        var list = Colliders;
        if (list.Count == 1)
        {
            return ReferenceEquals(list[0].Shape, shape) ? list[0] : null;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].Shape, shape))
            {
                return list[i];
            }
        }

        return null;
    }
}
