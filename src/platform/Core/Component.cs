using System.Collections;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Platform.Core;

/// <summary>
/// A behaviour on a scene object. The runtime calls the moments below; a type only overrides those it needs,
/// and the frame loop walks only the types that override a per-frame moment.
/// </summary>
public abstract class Component : SceneEntity
{
    private SceneObject? owner;
    private Runtime? runtime;
    private bool enabled = true;
    private bool active;
    private bool started;
    private long startPass;
    /// <summary>The last of its running routines; each links to the one begun before it.</summary>
    private Routine? lastRoutine;

    public SceneObject Object => owner ?? throw new InvalidOperationException($"{GetType().Name} is not on an object.");

    public Transform Transform => Object.Transform;

    /// <summary>The runtime of the object, kept in a field because per-frame code reads it all the time.</summary>
    public Runtime Runtime => runtime ?? throw new InvalidOperationException($"{GetType().Name} is not on an object.");

    public GameTime Time => Runtime.Time;

    public DebugLog Log => Runtime.Log;

    public RandomSource Random => Runtime.Random;

    public InputState Input => Runtime.Input;

    /// <summary>Creation order, used to walk per-frame moments and to pick the first of a type.</summary>
    public long CreationIndex { get; internal set; }

    /// <summary>Its before-first-frame moment has run. Apart from <see cref="SceneEntity.State"/>, because a
    /// component whose destruction is asked for before its first frame still has it, and works until the end of the frame.</summary>
    public bool HasStarted
    {
        get
        {
            if (!started && startPass != 0 && startPass <= runtime!.Lifecycle.PassesDone)
            {
                started = true;
            }

            return started;
        }

        internal set => started = value;
    }

    /// <summary>
    /// For a type with no before-first-frame step of its own: the pass of first-frame steps that starts it, or 0.
    /// It is not queued for that pass, which would only call its empty step (a crowd's limbs, renderers and
    /// colliders are most of what a level makes); it counts as started once that pass is over.
    /// </summary>
    internal long StartPass
    {
        get => startPass;
        set => startPass = value;
    }

    /// <summary>The moments its type overrides, looked up once when it is created.</summary>
    internal Moments Moments { get; set; }

    public string Name => Object.Name;

    public string Tag => Object.Tag;

    public override string DisplayName => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";

    public bool Enabled
    {
        get => enabled;
        set
        {
            ThrowIfDestroyed();
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            RefreshActivation();
        }
    }

    /// <summary>Enabled, and its object is active in the scene.</summary>
    public bool IsActive => active;

    public T? GetComponent<T>()
        where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => Object.GetComponentInParent<T>();

    /// <summary>Starts a frame routine owned by this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator steps) => Runtime.Routines.Start(this, steps);

    public void StopRoutine(Routine routine) => routine.Stop();

    /// <summary>
    /// Starts a frame routine owned by this component as <see cref="StartRoutine"/> does, for a caller that keeps
    /// no handle to it: the scheduler uses its record again once it is over.
    /// </summary>
    public void StartRoutineUnheld(IEnumerator steps) => Runtime.Routines.StartUnheld(this, steps);

    /// <summary>
    /// Starts a routine of this component that waits <paramref name="seconds"/> of game time and then calls
    /// <paramref name="then"/> with <paramref name="state"/>, at the moment an iterator yielding one
    /// <see cref="WaitForSeconds"/> would; neither its steps nor its wait nor its record is made anew each time.
    /// </summary>
    public void StartRoutineAfter<T>(double seconds, T state, Action<T> then)
    {
        ArgumentNullException.ThrowIfNull(then);
        Runtime.Routines.StartUnheld(this, Runtime.Routines.DelayedCall(seconds, state, then));
    }

    /// <summary>
    /// Makes ahead, at load, what <paramref name="count"/> routines of <see cref="StartRoutineAfter"/> with a
    /// state of type T will run at once at most, so that starting them in play makes nothing.
    /// </summary>
    public void ReserveRoutinesAfter<T>(int count) => Runtime.Routines.ReserveDelayedCalls<T>(count);

    public void StopAllRoutines()
    {
        // Latest first; each stop unlinks the routine it stops.
        while (lastRoutine is { } routine)
        {
            if (routine.IsRunning)
            {
                routine.Stop();
            }
            else
            {
                RemoveRoutine(routine);
            }
        }
    }

    public T? FindFirst<T>()
        where T : class => Runtime.FindFirst<T>();

    public SceneObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);

    public SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        Runtime.Instantiate(template, parent);

    public void Destroy(SceneObject target) => Runtime.Destroy(target);

    public void Destroy(Component target) => Runtime.Destroy(target);

    /// <summary>Runs once when the component is made (scene load or instantiation), active or not.</summary>
    protected internal virtual void Created()
    {
    }

    /// <summary>Runs whenever the component becomes active: at creation, on object activation or enable.</summary>
    protected internal virtual void Activated()
    {
    }

    /// <summary>Runs whenever the component stops being active, also just before it is destroyed.</summary>
    protected internal virtual void Deactivated()
    {
    }

    /// <summary>Runs once, at the start of the first frame after the component was first activated.</summary>
    protected internal virtual void BeforeFirstFrame()
    {
    }

    /// <summary>Runs every frame after the physics steps, in creation order.</summary>
    protected internal virtual void EveryFrame()
    {
    }

    /// <summary>Runs before each physics step (every 0.02 s of game time).</summary>
    protected internal virtual void EveryPhysicsStep()
    {
    }

    /// <summary>Runs every frame after routines and animation, in creation order.</summary>
    protected internal virtual void AfterEveryFrame()
    {
    }

    /// <summary>
    /// Runs in each UI frame, in which the host draws without advancing the game (while it is paused), in
    /// creation order. Menus that must answer while game time stands still use it.
    /// </summary>
    protected internal virtual void EveryUIFrame()
    {
    }

    /// <summary>A trigger contact began between a collider of this object and <paramref name="other"/>.</summary>
    protected internal virtual void TriggerContact(Collider other)
    {
    }

    /// <summary>The animation IK pass of the animator on this object, for one layer.</summary>
    protected internal virtual void AnimationIK(int layerIndex)
    {
    }

    /// <summary>Editor-style debug drawing; only hosts that draw call it.</summary>
    protected internal virtual void DebugDraw(IDebugDraw draw)
    {
    }

    internal void Attach(SceneObject target)
    {
        if (owner is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already on '{owner.Name}'.");
        }

        owner = target;
        runtime = target.Runtime;
    }

    internal void AddRoutine(Routine routine)
    {
        routine.EarlierOfOwner = lastRoutine;
        routine.LaterOfOwner = null;
        if (lastRoutine is not null)
        {
            lastRoutine.LaterOfOwner = routine;
        }

        lastRoutine = routine;
    }

    internal void RemoveRoutine(Routine routine)
    {
        var earlier = routine.EarlierOfOwner;
        var later = routine.LaterOfOwner;
        if (earlier is not null)
        {
            earlier.LaterOfOwner = later;
        }

        if (later is not null)
        {
            later.EarlierOfOwner = earlier;
        }
        else if (lastRoutine == routine)
        {
            lastRoutine = earlier;
        }

        routine.EarlierOfOwner = null;
        routine.LaterOfOwner = null;
    }

    internal void RefreshActivation()
    {
        if (State == LifeState.New)
        {
            return;
        }

        var now = enabled && IsInScene && owner!.ActiveInHierarchy;
        if (now == active)
        {
            return;
        }

        active = now;
        Runtime.Registry.ComponentChanged(this);
        if (now)
        {
            Runtime.Lifecycle.Activated(this);
        }
        else
        {
            Runtime.Lifecycle.Deactivated(this);
        }
    }
}
