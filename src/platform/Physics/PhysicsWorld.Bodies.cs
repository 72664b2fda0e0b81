using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace KnifeOrbit.Platform.Physics;

/// <summary>The building of bodies: a body per rigid body or static object, its shapes from the colliders under it, rebuilt when they change.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Bodies that play may add to a level's without growing the world's lists of bodies.</summary>
    private const int PlayRoom = 256;

    private static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-6f;

    private PhysicsBody BodyOf(RigidBody rb)
    {
        if (rb.Body is not null)
        {
            return rb.Body;
        }

        var body = CreateBody(rb.Object, rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic, rb);
        rb.Body = body;
        rb.World = this;
        Build(body);
        if (body.Kind == BodyKind.Dynamic)
        {
            var (linear, angular) = rb.StoredVelocities;
            body.Jitter.Velocity = linear;
            body.Jitter.AngularVelocity = angular;
        }

        return body;
    }

    /// <summary>Room in the broad phase's list of the shapes moved in a step; -1 once it cannot be made.</summary>
    private int movesRoom;

    private PhysicsBody CreateBody(SceneObject anchor, BodyKind kind, RigidBody? component)
    {
        var ledger = Runtime.Ledger;
        if (ledger is null)
        {
            return MakeBody(anchor, kind, component);
        }

        ledger.Open();
        try
        {
            return MakeBody(anchor, kind, component);
        }
        finally
        {
            ledger.CloseFor(anchor, LedgerChargeKind.Body, build: (int)kind);
        }
    }

    private PhysicsBody MakeBody(SceneObject anchor, BodyKind kind, RigidBody? component)
    {
        var body = new PhysicsBody(anchor, kind, component, world.CreateRigidBody()) { Index = bodies.Count };
        var ledger = Runtime.Ledger;
        ledger?.Open();
        bodies.Add(body);

        // The step's lists of moving and nested bodies, and of those waiting to be built, have room for every
        // body, made as bodies come; a level being entered leaves room in them for the bodies that play adds (a
        // shot's parts stay for good).
        var room = Runtime.Scenes.Entering ? bodies.Count + PlayRoom : bodies.Count;
        bodies.EnsureCapacity(room);
        moving.EnsureCapacity(room);
        nested.EnsureCapacity(room);
        pendingBuilds.EnsureCapacity(room);
        if (roles.Length < room)
        {
            Array.Resize(ref roles, Math.Max(64, room * 2));
        }

        ledger?.CloseApart();
        Mark(body);
        if (Runtime.Scenes.Entering)
        {
            // What a level is made with gets room ahead; what comes in play (a shot's parts) gets what it uses.
            JitterReserve.Prepare(body.Jitter, isFixed: kind == BodyKind.Static, jointed: component?.Object.GetComponent<BallJoint>() is not null);
            if (2 * bodies.Count > movesRoom && movesRoom >= 0)
            {
                // A body mostly carries one shape; some carry a few.
                movesRoom = JitterReserve.PrepareMoves(world, 2 * bodies.Count) is > 0 and var made ? made : -1;
            }
        }

        return body;
    }

    private void DestroyBody(PhysicsBody body)
    {
        var last = bodies[^1];
        bodies[body.Index] = last;
        roles[body.Index] = roles[last.Index];
        last.Index = body.Index;
        bodies.RemoveAt(bodies.Count - 1);
        body.Index = -1;
        ReleaseJoints(body);
        ReleaseParked(body);
        world.Remove(body.Jitter);
    }

    private void Detach(Collider c)
    {
        var body = c.Body!;
        // A shape on the body names it as its own (the shapes' list offers no search of its own but the boxing one).
        if (c.Shape is not null && ReferenceEquals(c.Shape.RigidBody, body.Jitter))
        {
            body.Jitter.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }

        body.Colliders.Remove(c);
        c.Body = null;
        c.Shape = null;
    }

    /// <summary>
    /// Asks for the body to be built before physics next looks at it: at the next step, sync or query. Objects
    /// are commonly made and then moved in the same frame (a pooled bullet, an enemy put in its place), and
    /// bodies built at once would enter the broad phase where the object was made, pairing with everything made
    /// at that spot; those pairs would linger in the broad phase long after the objects have gone their ways.
    /// A body that is to stay out of the world is built at once.
    /// </summary>
    private void Build(PhysicsBody body)
    {
        if (body.WantsOut)
        {
            // It enters no broad phase, so where its object goes next does not matter: taken out now, while its
            // object is made, a crowd of dormant limbs made at once adds nothing to the first step.
            BuildNow(body);
            return;
        }

        if (!body.BuildPending)
        {
            body.BuildPending = true;
            var ledger = Runtime.Ledger;
            ledger?.Open();
            pendingBuilds.Add(body);
            ledger?.CloseApart();
            Mark(body);
        }
    }

    /// <summary>Builds the bodies waiting for it.</summary>
    internal void FlushBuilds()
    {
        for (var i = 0; i < pendingBuilds.Count; i++)
        {
            EnsureBuilt(pendingBuilds[i]);
        }

        pendingBuilds.Clear();
        if (pendingJoints.Count > 0)
        {
            ConnectJoints();
        }
    }

    /// <summary>Builds the body now if it waits for it, so that its own state can be used.</summary>
    internal void EnsureBuilt(PhysicsBody body)
    {
        if (body.BuildPending && body.Index >= 0)
        {
            BuildNow(body);
        }
    }

    /// <summary>Makes the body's shapes from its colliders, sets its motion and places it at its object.</summary>
    private void BuildNow(PhysicsBody body)
    {
        var ledger = Runtime.Ledger;
        if (ledger is null)
        {
            BuildShapes(body);
            return;
        }

        // Charged the first time the object's body is built in each kind, out of the world or in it (the made
        // body's kinds are numbered from 0, its builds from 4).
        var build = 4 + ((int)body.Kind * 2) + (body.WantsOut ? 1 : 0);
        ledger.Open();
        try
        {
            BuildShapes(body);
        }
        finally
        {
            ledger.CloseFor(body.Anchor, LedgerChargeKind.Body, build);
        }
    }

    private void BuildShapes(PhysicsBody body)
    {
        body.BuildPending = false;
        ReleaseJoints(body);
        if (body.WantsOut)
        {
            ShapeReuse.Prepare(body.Colliders, body.Anchor.Transform.LossyScale);
            TakeOut(body);
            return;
        }

        body.IsOut = false;
        Mark(body);
        var jb = body.Jitter;
        if (body.Kind == BodyKind.Dynamic && !Runtime.Scenes.Entering)
        {
            ContactRoom.Make(jb);
        }
        var anchor = body.Anchor.Transform;
        var position = anchor.Position;
        var rotation = anchor.Rotation;
        var scale = anchor.LossyScale;
        var inverse = Quaternion.Inverse(rotation);

        if (jb.Shapes.Count > 0)
        {
            ShapeReuse.Clear(jb);
        }

        var weighted = Vector3.Zero;
        var total = 0f;
        foreach (var c in body.Colliders)
        {
            var (at, _, s) = Placement(c, anchor, position, inverse, scale);
            var w = c.Volume(s);
            weighted += at * w;
            total += w;
        }

        if (!float.IsFinite(total) || !float.IsFinite(weighted.X + weighted.Y + weighted.Z) ||
            !float.IsFinite(position.X + position.Y + position.Z))
        {
            Fail(body, "has shapes or a placement that are not finite numbers");
            return;
        }

        var offset = total > 0f ? weighted / total : Vector3.Zero;
        try
        {
            if (body.Kind == BodyKind.Static && !body.Moved)
            {
                PlaceStill(body, anchor, position, rotation, inverse, scale, offset);
            }
            else
            {
                AddShapes(body, anchor, position, inverse, scale, offset);
                ApplyMotion(body);
                Place(body, position, rotation, scale, always: true);
            }
        }
        catch (Exception e) when (e is ArgumentException or ArithmeticException or InvalidOperationException)
        {
            // The world refuses shapes it cannot hold (one larger than its broad phase allows, say): the body is
            // left with none, rather than with colliders whose shapes belong to no body.
            Fail(body, $"cannot be given its shapes ({e.Message.ReplaceLineEndings(" ")})");
            return;
        }

        ReleaseParked(body);
    }

    /// <summary>
    /// A still body is made still and put in its place before its shapes are added, so that they enter the broad
    /// phase once, where they belong: added first and then moved, each shape was inserted at the body's old place
    /// and moved twice (by the turn, then by the move), which made the bodies of a crowd the dearest part of its
    /// first step.
    /// </summary>
    private void PlaceStill(PhysicsBody body, Transform anchor, Vector3 position, Quaternion rotation, Quaternion inverse,
        Vector3 scale, Vector3 offset)
    {
        ApplyMotion(body);
        var jb = body.Jitter;
        ref var data = ref jb.Data;
        data.Position = position + Vector3.Transform(offset, rotation);
        data.Orientation = rotation;
        AddShapes(body, anchor, position, inverse, scale, offset);

        // The body's own placement asks for its activation at the next step; so does this.
        jb.SetActivationState(true);
        body.LastPosition = position;
        body.LastRotation = rotation;
        body.LastScale = scale;
    }

    /// <summary>Makes and adds the shapes of the body's colliders around its origin.</summary>
    private static void AddShapes(PhysicsBody body, Transform anchor, Vector3 position, Quaternion inverse, Vector3 scale,
        Vector3 offset)
    {
        var jb = body.Jitter;
        var nestedShapes = false;

        // Known before the first shape goes in, as the broad phase proposes its pairs as it is added.
        var triggers = false;
        foreach (var c in body.Colliders)
        {
            triggers |= c.IsTrigger;
        }

        body.HasTriggers = triggers;
        foreach (var c in body.Colliders)
        {
            var (at, turn, s) = Placement(c, anchor, position, inverse, scale);
            var local = at - offset;
            var shape = ShapeReuse.ShapeFor(c, s, local, turn, placed: local.LengthSquared() > 1e-12f || !IsIdentity(turn));

            c.Shape = shape;
            c.BuiltLayer = c.Object.Layer;
            c.BuiltAt = at;
            c.BuiltTurn = turn;
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            nestedShapes |= c.Transform != anchor;
        }

        body.HasNestedColliders = nestedShapes;
        body.Offset = offset;
    }

    /// <summary>
    /// Takes a body out of the world after a fault — a state or placement that is no longer a finite number, or
    /// shapes the world cannot hold — with one error line naming its object, so that the step and the rest of
    /// the world go on. It stays out until its colliders change or it is switched off and on.
    /// </summary>
    private void Fail(PhysicsBody body, string what)
    {
        body.Failed = true;
        if (!body.FaultReported)
        {
            body.FaultReported = true;
            Runtime.Log.Error($"Physics: '{body.Anchor.Path}' {what}; its body is taken out of the physics world.");
        }

        ReleaseJoints(body);
        TakeOut(body);
    }

    /// <summary>Keeps the body out of the world: no shapes, and still, so that the simulation passes it by.</summary>
    private void TakeOut(PhysicsBody body)
    {
        var jb = body.Jitter;
        if (jb.Shapes.Count > 0)
        {
            ShapeReuse.Clear(jb);
        }

        foreach (var c in body.Colliders)
        {
            if (c.Shape is not null)
            {
                c.Shape = null;
                DropOverlaps(c);
            }
        }

        if (jb.MotionType != MotionType.Static)
        {
            jb.MotionType = MotionType.Static;
        }

        if (!float.IsFinite(jb.Position.X + jb.Position.Y + jb.Position.Z))
        {
            jb.Position = JVector.Zero;
        }

        body.HasNestedColliders = false;
        body.HasTriggers = false;
        body.IsOut = true;
        Mark(body);
    }

    /// <summary>
    /// Notes, by the body's number, what the step's walks over every body must do with it: a crowd's dormant
    /// limbs far outnumber the bodies in the world, and told apart here they are passed by without a look at
    /// their own state, which lies cold in memory at every step.
    /// </summary>
    private void Mark(PhysicsBody body)
    {
        if (body.Index < 0)
        {
            return;
        }

        var role = BodyRole.None;
        if (body.IsOut && !body.BuildPending)
        {
            role |= BodyRole.PassedBySync;
        }

        if (body.Kind != BodyKind.Dynamic || body.IsOut)
        {
            role |= BodyRole.NotWrittenBack;
        }

        roles[body.Index] = role;
    }

    /// <summary>True when an object carrying one of the body's shapes has moved to another layer.</summary>
    private static bool LayersChanged(PhysicsBody body)
    {
        var list = body.Colliders;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Object.Layer != list[i].BuiltLayer)
            {
                return true;
            }
        }

        return false;
    }
}
