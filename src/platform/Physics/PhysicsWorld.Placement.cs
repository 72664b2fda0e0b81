using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace KnifeOrbit.Platform.Physics;

/// <summary>Placement: bodies and their objects kept in agreement, kinematic bodies moved to their objects, dynamic ones writing back.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A collider's centre and turn relative to the body's object, and the scale of its own object.</summary>
    private static (Vector3 At, Quaternion Turn, Vector3 Scale) Placement(
        Collider c, Transform anchor, Vector3 position, Quaternion inverse, Vector3 scale)
    {
        if (c.Transform == anchor)
        {
            return (c.Center * scale, Quaternion.Identity, scale);
        }

        var t = c.Transform;
        var at = Vector3.Transform(t.TransformPoint(c.Center) - position, inverse);
        return (at, Quaternion.Normalize(inverse * t.Rotation), t.LossyScale);
    }

    /// <summary>True when a collider below the body's object has moved or turned relative to it since the body
    /// was built (a knife's blade put back in place, say).</summary>
    private static bool NestedCollidersMoved(PhysicsBody body, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var anchor = body.Anchor.Transform;
        var inverse = Quaternion.Inverse(rotation);
        foreach (var c in body.Colliders)
        {
            if (c.Transform == anchor)
            {
                continue;
            }

            var (at, turn, _) = Placement(c, anchor, position, inverse, scale);
            if (Vector3.DistanceSquared(at, c.BuiltAt) > 1e-10f || MathF.Abs(Quaternion.Dot(turn, c.BuiltTurn)) < 0.9999999f)
            {
                return true;
            }
        }

        return false;
    }

    private void ApplyMotion(PhysicsBody body)
    {
        var jb = body.Jitter;
        var wanted = body.Kind switch
        {
            BodyKind.Dynamic => MotionType.Dynamic,
            BodyKind.Static when !body.Moved => MotionType.Static,
            _ => MotionType.Kinematic,
        };

        if (jb.MotionType != wanted)
        {
            jb.MotionType = wanted;
        }

        if (wanted == MotionType.Dynamic)
        {
            var rb = body.Component!;
            jb.SetMassInertia(Collider.Positive(rb.Mass));
            jb.AffectedByGravity = rb.UseGravity;
            ApplyDrag(jb, rb);
        }
        else if (wanted == MotionType.Kinematic)
        {
            // Kinematic bodies are placed, never carried along by a velocity of their own.
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>A controller's capsule stays upright whatever its object's turn.</summary>
    private static Quaternion TurnOf(PhysicsBody body, Quaternion rotation) =>
        body.Kind == BodyKind.Controller ? Quaternion.Identity : rotation;

    /// <summary>Puts the body where its object is. Static and dynamic bodies go through the body's own setters,
    /// which update the broad phase at once; only what changed is set (a turn alone, or a move alone, is one
    /// update). Kinematic bodies are placed far more often (animated limbs, walking enemies, bullets), so their
    /// placement is written directly: see <see cref="PlaceKinematic"/>.</summary>
    private void Place(PhysicsBody body, Vector3 position, Quaternion rotation, Vector3 scale, bool always = false)
    {
        var jb = body.Jitter;
        var turn = TurnOf(body, rotation);
        var origin = position + Vector3.Transform(body.Offset, turn);
        if (!always && jb.MotionType == MotionType.Kinematic)
        {
            PlaceKinematic(body, origin, turn);
        }
        else
        {
            if (always || rotation != body.LastRotation)
            {
                jb.Orientation = turn;
            }

            if (always || position != body.LastPosition || body.Offset != Vector3.Zero)
            {
                jb.Position = origin;
            }
        }

        body.LastPosition = position;
        body.LastRotation = rotation;
        body.LastScale = scale;
    }

    /// <summary>
    /// Writes a kinematic body's placement straight into its simulation state, so that the broad phase is not
    /// rebuilt around it twice per placement.
    /// Right before a step, the body is also given the velocity that carries it from its last placement to this
    /// one within the step: the world's own broad-phase pass then sweeps its box ahead along that motion (a
    /// steadily moving body is reinserted every few steps, not at every one) and its contacts push with the
    /// speed it really has. The step starts from the placement, and <see cref="SettleKinematic"/> puts the body
    /// back on it afterwards, so kinematic bodies never drift on their own.
    /// Placed between steps (an explicit sync, a controller's move), its shapes are reinserted in the tree at
    /// once when they have left their boxes, so queries see the placement exactly.
    /// </summary>
    private void PlaceKinematic(PhysicsBody body, Vector3 origin, Quaternion turn)
    {
        var jb = body.Jitter;
        ref var data = ref jb.Data;
        if (stepLength > 0f)
        {
            Vector3 move = origin - (Vector3)data.Position;
            if (move.LengthSquared() < MaxSweptMove * MaxSweptMove)
            {
                data.Velocity = move / stepLength;
                data.AngularVelocity = MathUtil.TurnBetween(data.Orientation, turn) / stepLength;
            }

            moving.Add(body);
        }

        data.Position = origin;
        data.Orientation = turn;
        if (jb.Contacts.Count > 0)
        {
            jb.ClearContactCache();
        }

        if (!jb.IsActive)
        {
            jb.SetActivationState(true);
        }

        if (stepLength > 0f)
        {
            return;
        }

        var tree = world.DynamicTree;
        var shapes = jb.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox();
            if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox))
            {
                tree.Update(shape);
            }
        }
    }

    /// <summary>Puts the kinematic bodies placed for the step back where they were placed, at rest.</summary>
    private void SettleKinematic()
    {
        for (var i = 0; i < moving.Count; i++)
        {
            var body = moving[i];
            if (body.Index < 0)
            {
                continue;
            }

            var turn = TurnOf(body, body.LastRotation);
            ref var data = ref body.Jitter.Data;
            data.Position = body.LastPosition + Vector3.Transform(body.Offset, turn);
            data.Orientation = turn;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
        }

        moving.Clear();
    }
}
