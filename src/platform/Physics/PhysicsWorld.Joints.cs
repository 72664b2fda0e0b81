using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace KnifeOrbit.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<BallJoint> pendingJoints = [];

    /// <summary>Joints made ready to join dormant limbs (<see cref="MakeReady"/>), each of which may wait in
    /// <see cref="pendingJoints"/>.</summary>
    private int readyJoints;

    /// <summary>Joints that found no bodies to join; a rigid body coming into the world wakes them.</summary>
    private readonly List<BallJoint> idleJoints = [];

    internal void AddJoint(BallJoint joint)
    {
        joint.World = this;
        if (!ParkOnArrival(joint))
        {
            Pend(joint);
        }
    }

    /// <summary>
    /// A joint whose own body is already out of the world (a dormant limb, made with its body) waits on it
    /// straight away, as the next step would have it wait, instead of joining the queue of the first step.
    /// </summary>
    private bool ParkOnArrival(BallJoint joint)
    {
        var parent = joint.Transform.Parent;
        if (parent is null || joint.Object.GetComponent<RigidBody>() is not { Body: { IsOut: true, BuildPending: false } a } own ||
            !Participates(own) || OwnerFrom(parent) is not { Body: not null })
        {
            return false;
        }

        (a.Parked ??= []).Add(joint);
        joint.ParkedOn = a;
        joint.Waiting = false;
        MakeReady(joint, a, OwnerFrom(parent)!.Body!);
        return true;
    }

    /// <summary>
    /// A joint waiting on a dormant limb gets, while its level is made, what its connection will need: its
    /// constraint objects, and room for them in both bodies' lists and in the library's sets, so that the
    /// limbs falling at a death make nothing new.
    /// </summary>
    private void MakeReady(BallJoint joint, PhysicsBody a, PhysicsBody b)
    {
        joint.SpareSocket ??= new BallSocket();
        var constraints = 1;
        if (joint.SwingLimit > 0f)
        {
            joint.SpareCone ??= new ConeLimit();
            constraints = 2;
        }

        // Every joint made ready may wait at once (a crowd falling together): room for all of them.
        if (!joint.MadeReady)
        {
            joint.MadeReady = true;
            readyJoints++;
            pendingJoints.EnsureCapacity(readyJoints);
        }

        if (joint.ReadyFor == (a, b))
        {
            return;
        }

        joint.ReadyFor = (a, b);
        foreach (var body in (ReadOnlySpan<PhysicsBody>)[a, b])
        {
            body.JointRoom++;
            body.ConstraintRoom += constraints;
            (body.Joints ??= new List<BallJoint>(body.JointRoom)).EnsureCapacity(body.JointRoom);
            JitterReserve.PrepareConstraints(body.Jitter, body.ConstraintRoom);
        }
    }

    internal void RemoveJoint(BallJoint joint)
    {
        Disconnect(joint);
        Unpark(joint);
        pendingJoints.Remove(joint);
        idleJoints.Remove(joint);
        joint.Waiting = false;
        joint.World = null;
        if (joint.MadeReady)
        {
            joint.MadeReady = false;
            readyJoints--;
        }
    }

    internal void OnJointChanged(BallJoint joint)
    {
        Disconnect(joint);
        Pend(joint);
    }

    /// <summary>Joins the joints waiting for it whose bodies are built; called after the pending builds.</summary>
    private void ConnectJoints()
    {
        for (var i = pendingJoints.Count - 1; i >= 0; i--)
        {
            var joint = pendingJoints[i];
            if (TryConnect(joint))
            {
                pendingJoints.RemoveAt(i);
            }
        }
    }

    /// <summary>A rigid body came into the world: the idle joints try again.</summary>
    private void WakeJoints()
    {
        foreach (var joint in idleJoints)
        {
            Pend(joint);
        }

        idleJoints.Clear();
    }

    private void Pend(BallJoint joint)
    {
        Unpark(joint);
        if (!joint.Waiting)
        {
            joint.Waiting = true;
            pendingJoints.Add(joint);
        }
    }

    private bool TryConnect(BallJoint joint)
    {
        var own = joint.Object.GetComponent<RigidBody>();
        var parent = joint.Transform.Parent;
        var other = parent is null ? null : OwnerFrom(parent);
        if (own is not { Body: { } a } || !Participates(own) || other is not { Body: { } b })
        {
            if (!joint.EverConnected)
            {
                Runtime.Log.Warning($"BallJoint on '{joint.Object.Path}' needs a rigid body on its object and one above it; it holds nothing.");
            }

            joint.Waiting = false;
            idleJoints.Add(joint);
            return true;
        }

        if (a.BuildPending || b.BuildPending)
        {
            return false;
        }

        if (a.IsOut || b.IsOut)
        {
            // A body out of the world has nothing to hold; the joint waits on it, at no cost, until it comes in.
            var holder = a.IsOut ? a : b;
            (holder.Parked ??= []).Add(joint);
            joint.ParkedOn = holder;
            joint.Waiting = false;
            return true;
        }

        var point = joint.Transform.TransformPoint(joint.Anchor);
        var socket = joint.SpareSocket is { } spare && ConstraintReuse.Attach(world, spare, a.Jitter, b.Jitter)
            ? spare
            : world.CreateConstraint<BallSocket>(a.Jitter, b.Jitter);
        joint.SpareSocket = null;
        socket.Initialize(point);
        joint.Socket = socket;
        if (joint.SwingLimit > 0f)
        {
            Vector3 centre = a.Jitter.Position;
            var axis = centre - point;
            axis = axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : joint.Transform.Up;
            var cone = joint.SpareCone is { } spareCone && ConstraintReuse.Attach(world, spareCone, a.Jitter, b.Jitter)
                ? spareCone
                : world.CreateConstraint<ConeLimit>(a.Jitter, b.Jitter);
            joint.SpareCone = null;
            cone.Initialize(axis, AngularLimit.FromDegree(0f, joint.SwingLimit));
            joint.Cone = cone;
        }

        joint.Bodies = (a, b);
        joint.EverConnected = true;
        (a.Joints ??= []).Add(joint);
        (b.Joints ??= []).Add(joint);
        joint.Waiting = false;
        return true;
    }

    private void Disconnect(BallJoint joint)
    {
        if (joint.Bodies is not var (a, b))
        {
            return;
        }

        // Out of the world, the objects are as good as new for the joint's next connection.
        world.Remove(joint.Socket!);
        joint.SpareSocket = joint.Socket;
        if (joint.Cone is not null)
        {
            world.Remove(joint.Cone);
            joint.SpareCone = joint.Cone;
        }

        a.Joints?.Remove(joint);
        b.Joints?.Remove(joint);
        joint.Socket = null;
        joint.Cone = null;
        joint.Bodies = null;
    }

    private static void Unpark(BallJoint joint)
    {
        if (joint.ParkedOn is { } holder)
        {
            holder.Parked?.Remove(joint);
            joint.ParkedOn = null;
        }
    }

    /// <summary>The joints waiting on a body that comes into the world, or leaves it for good, try again.</summary>
    private void ReleaseParked(PhysicsBody body)
    {
        if (body.Parked is not { Count: > 0 } list)
        {
            return;
        }

        for (var i = list.Count - 1; i >= 0; i--)
        {
            Pend(list[i]);
        }
    }

    /// <summary>A body about to leave the world, or to be rebuilt with other shapes, lets its joints go; they
    /// join again to whatever bodies are there at the next step.</summary>
    private void ReleaseJoints(PhysicsBody body)
    {
        if (body.Joints is not { Count: > 0 } list)
        {
            return;
        }

        for (var i = list.Count - 1; i >= 0; i--)
        {
            var joint = list[i];
            Disconnect(joint);
            Pend(joint);
        }
    }
}
