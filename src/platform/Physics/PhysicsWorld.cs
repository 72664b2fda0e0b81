using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace KnifeOrbit.Platform.Physics;

/// <summary>
/// The physics of one runtime over a Jitter2 world: bodies for the active colliders and rigid bodies, the step
/// that keeps them and their objects in agreement, trigger contacts, ray casts and the controller's sweeps.
/// Registration and the building of bodies are here; the step is in PhysicsWorld.Step.cs, trigger contacts in
/// PhysicsWorld.Triggers.cs and ray casts and sweeps in PhysicsWorld.Queries.cs.
/// </summary>
public sealed partial class PhysicsWorld : IRuntimeSystem, IFrameSystem, IDisposable
{
    private readonly World world;
    private Runtime? runtime;
    private readonly List<PhysicsBody> bodies = [];
    private readonly List<Collider> scratchColliders = [];
    private readonly List<PhysicsBody> pendingBuilds = [];
    private PhysicsSettings settings;
    private int nextColliderId = 1;

    /// <summary>The settings, and their version, by which the broad phase's pairs were last judged.</summary>
    private PhysicsSettings judgedSettings;
    private int judgedVersion;

    /// <summary>Makes a world with the given settings (the defaults if none); <see cref="Runtime.Install"/> puts it to work.</summary>
    public PhysicsWorld(PhysicsSettings? settings = null)
    {
        settings ??= new PhysicsSettings();
        this.settings = settings;
        world = new World
        {
            Gravity = settings.Gravity,
            BroadPhaseFilter = new BroadPhaseGate(this),
        };
        judgedSettings = settings;
        judgedVersion = settings.Version;
        world.DynamicTree.Filter = ProposePair;
        rayPre = RayCandidate;
        rayPost = RayResult;
        sweepPre = SweepCandidate;
        sweepPost = SweepResult;
    }

    ~PhysicsWorld()
    {
        world.Dispose();
    }

    public Runtime Runtime => runtime ?? throw new InvalidOperationException("The physics world is not installed in a runtime.");

    /// <summary>Gravity and the layer collision matrix; read at every step.</summary>
    public PhysicsSettings Settings
    {
        get => settings;
        set => settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Bodies in the world: one per active rigid body, static collider and controller.</summary>
    public int BodyCount => bodies.Count;

    internal World Jitter => world;

    /// <summary>Pairs of shapes the broad phase holds as near enough to touch.</summary>
    internal int PotentialPairCount => world.DynamicTree.HashSetInfo.Count;

    void IRuntimeSystem.Install(Runtime runtime) => this.runtime = runtime;

    /// <summary>Frees the world's native buffers. A world left to the collector frees them when finalised, so
    /// that the many short runtimes of a test run do not pile them up.</summary>
    public void Dispose()
    {
        world.Dispose();
        GC.SuppressFinalize(this);
    }

    internal static bool Participates(Component c) =>
        c.Enabled && c.IsInScene && c.Object.ActiveInHierarchy;

    internal void AddCollider(Collider c)
    {
        if (c.Body is not null)
        {
            return;
        }

        c.World = this;
        c.PhysicsId = nextColliderId++;
        if (c is CharacterController)
        {
            var own = CreateBody(c.Object, BodyKind.Controller, null);
            own.Colliders.Add(c);
            c.Body = own;
            Build(own);
            return;
        }

        var rb = OwnerOf(c);
        var body = rb is null ? CreateBody(c.Object, BodyKind.Static, null) : BodyOf(rb);
        body.Colliders.Add(c);
        c.Body = body;
        Build(body);
    }

    internal void RemoveCollider(Collider c)
    {
        var body = c.Body;
        if (body is null)
        {
            return;
        }

        Detach(c);
        DropOverlaps(c);
        if (body.Component is null && body.Colliders.Count == 0)
        {
            DestroyBody(body);
        }
        else
        {
            Build(body);
        }
    }

    internal void AddRigidBody(RigidBody rb)
    {
        var body = BodyOf(rb);
        if (idleJoints.Count > 0)
        {
            WakeJoints();
        }

        // Colliders below that were static (or shapes of an outer body) become shapes of this one.
        var found = scratchColliders;
        found.Clear();
        rb.Object.GetComponentsInChildren(found);
        var changed = false;
        foreach (var c in found)
        {
            if (c.Body is null || c.Body == body || c is CharacterController || OwnerOf(c) != rb)
            {
                continue;
            }

            var old = c.Body;
            Detach(c);
            if (old.Component is null && old.Colliders.Count == 0)
            {
                DestroyBody(old);
            }
            else
            {
                Build(old);
            }

            body.Colliders.Add(c);
            c.Body = body;
            changed = true;
        }

        found.Clear();
        if (changed)
        {
            Build(body);
        }
    }

    internal void RemoveRigidBody(RigidBody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }

        rb.Body = null;
        rb.ForgetVelocities();
        var orphans = new List<Collider>(body.Colliders);
        foreach (var c in orphans)
        {
            Detach(c);
        }

        DestroyBody(body);
        foreach (var c in orphans)
        {
            if (Participates(c))
            {
                AddCollider(c);
            }
            else
            {
                DropOverlaps(c);
            }
        }
    }

    internal void OnShapeChanged(Collider c)
    {
        if (c.Body is not null)
        {
            // A body taken out after a fault gets another chance with other shapes.
            c.Body.Failed = false;
            Build(c.Body);
        }
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.Body is null)
        {
            return;
        }

        // Contacts kept from before would go on holding the body up, so that a block turned into a trigger
        // would never fall through what it stands on.
        c.Body.Jitter.ClearContactCache();
        if (c.Body.Jitter.MotionType != MotionType.Static)
        {
            c.Body.Jitter.SetActivationState(true);
        }

        Build(c.Body);
    }

    internal void OnMassChanged(RigidBody rb)
    {
        if (rb.Body is { Kind: BodyKind.Dynamic, IsOut: false } body)
        {
            body.Jitter.SetMassInertia(Collider.Positive(rb.Mass));
        }
    }

    internal void OnDragChanged(RigidBody rb)
    {
        if (rb.Body is { Kind: BodyKind.Dynamic, IsOut: false } body)
        {
            ApplyDrag(body.Jitter, rb);
        }
    }

    /// <summary>The simulation damps each step by a fraction of the velocity; drags are rates per second.</summary>
    private void ApplyDrag(Jitter2.Dynamics.RigidBody jb, RigidBody rb)
    {
        var step = settings.FixedDelta;
        static float Fraction(float rate, float step) =>
            float.IsFinite(rate) && rate > 0f ? Math.Clamp(1f - PortableMath.Exp(-rate * step), 0f, 1f) : 0f;
        jb.Damping = (Fraction(rb.Drag, step), Fraction(rb.AngularDrag, step));
    }

    internal void OnKinematicChanged(RigidBody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }

        if (rb.IsKinematic)
        {
            rb.ForgetVelocities();
        }

        body.Kind = rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;

        // The body's pairs were judged by its kind when they formed: it is made anew so that they are judged
        // again. A body coming into the world is made at once, so that it can take its velocities.
        Build(body);
        if (body.IsOut || body.WantsOut)
        {
            EnsureBuilt(body);
        }
        else
        {
            ApplyMotion(body);
        }

        if (!rb.IsKinematic && !body.IsOut)
        {
            var (linear, angular) = rb.StoredVelocities;
            body.Jitter.Velocity = linear;
            body.Jitter.AngularVelocity = angular;
            body.Jitter.SetActivationState(true);
        }
    }

    internal void OnDormancyChanged(RigidBody rb)
    {
        if (rb.Body is { } body && body.IsOut != body.WantsOut)
        {
            Build(body);
        }
    }

    /// <summary>Judges the broad phase's pairs again after the layer matrix has changed.</summary>
    private void JudgePairsAgain()
    {
        if (ReferenceEquals(judgedSettings, settings) && judgedVersion == settings.Version)
        {
            return;
        }

        judgedSettings = settings;
        judgedVersion = settings.Version;
        world.DynamicTree.Filter = (a, b) => ProposePair(a, b);
    }

    private static Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody.Tag: PhysicsBody body } shape ? body.ColliderOf(shape) : null;

    /// <summary>The nearest rigid body at or above the collider that takes part, or null.</summary>
    private static RigidBody? OwnerOf(Collider c) => OwnerFrom(c.Transform);

    /// <summary>The nearest rigid body at or above the transform that takes part, or null.</summary>
    private static RigidBody? OwnerFrom(Transform from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var list = t.Object.Components;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is RigidBody rb && Participates(rb))
                {
                    return rb;
                }
            }
        }

        return null;
    }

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

    private PhysicsBody CreateBody(SceneObject anchor, BodyKind kind, RigidBody? component)
    {
        var body = new PhysicsBody(anchor, kind, component, world.CreateRigidBody()) { Index = bodies.Count };
        bodies.Add(body);
        return body;
    }

    private void DestroyBody(PhysicsBody body)
    {
        var last = bodies[^1];
        bodies[body.Index] = last;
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
        if (c.Shape is not null && body.Jitter.Shapes.Contains(c.Shape))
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
    /// </summary>
    private void Build(PhysicsBody body)
    {
        if (!body.BuildPending)
        {
            body.BuildPending = true;
            pendingBuilds.Add(body);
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
        body.BuildPending = false;
        ReleaseJoints(body);
        if (body.WantsOut)
        {
            TakeOut(body);
            return;
        }

        body.IsOut = false;
        var jb = body.Jitter;
        var anchor = body.Anchor.Transform;
        var position = anchor.Position;
        var rotation = anchor.Rotation;
        var scale = anchor.LossyScale;
        var inverse = Quaternion.Inverse(rotation);

        if (jb.Shapes.Count > 0)
        {
            jb.ClearShapes(MassInertiaUpdateMode.Preserve);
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
            AddShapes(body, anchor, position, inverse, scale, offset);
            ApplyMotion(body);
            Place(body, position, rotation, scale, always: true);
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

    /// <summary>Makes and adds the shapes of the body's colliders around its origin.</summary>
    private static void AddShapes(PhysicsBody body, Transform anchor, Vector3 position, Quaternion inverse, Vector3 scale,
        Vector3 offset)
    {
        var jb = body.Jitter;
        var nestedShapes = false;
        foreach (var c in body.Colliders)
        {
            var (at, turn, s) = Placement(c, anchor, position, inverse, scale);
            var shape = c.CreateShape(s);
            var local = at - offset;
            if (local.LengthSquared() > 1e-12f || !IsIdentity(turn))
            {
                JQuaternion q = turn;
                shape = new TransformedShape(shape, local, JMatrix.CreateFromQuaternion(q));
            }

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
            jb.ClearShapes(MassInertiaUpdateMode.Preserve);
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
        body.IsOut = true;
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
