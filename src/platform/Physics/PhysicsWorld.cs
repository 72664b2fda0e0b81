using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace KnifeOrbit.Platform.Physics;

/// <summary>
/// The physics of one runtime over a Jitter2 world: bodies for the active colliders and rigid bodies, the step
/// that keeps them and their objects in agreement, trigger contacts, ray casts and the controller's sweeps.
/// Registration of colliders and rigid bodies is here; the building of bodies is in PhysicsWorld.Bodies.cs, their
/// placement in PhysicsWorld.Placement.cs, the step in PhysicsWorld.Step.cs, trigger contacts in
/// PhysicsWorld.Triggers.cs, joints in PhysicsWorld.Joints.cs, ray casts and sweeps in PhysicsWorld.Queries.cs
/// and the checks of a loading scene in PhysicsWorld.Checks.cs.
/// </summary>
public sealed partial class PhysicsWorld : IRuntimeSystem, IFrameSystem, IDisposable
{
    private readonly World world;
    private Runtime? runtime;
    private readonly List<PhysicsBody> bodies = [];
    private readonly List<Collider> scratchColliders = new(16);
    private readonly List<Collider> orphans = new(16);
    private readonly List<PhysicsBody> pendingBuilds = new(64);
    private BodyRole[] roles = new BodyRole[64];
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
        JitterReserve.Prepare(world);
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
        orphans.Clear();
        orphans.AddRange(body.Colliders);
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

        orphans.Clear();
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
        Mark(body);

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
}
