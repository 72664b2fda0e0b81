using System.Collections;

namespace KnifeOrbit.Platform.Routines;

/// <summary>Resumes frame routines at the points of the frame their waits name, in the order they began waiting.</summary>
public sealed class RoutineScheduler
{
    // A little slack so that 30 frames of 1/60 s end a 0.5 s wait despite rounding.
    private const double TimeSlack = 1e-6;

    private readonly Runtime runtime;
    /// <summary>Routines the queues and the spare records have room for from the start, so that play seldom
    /// grows them; more are made when more run at once.</summary>
    private const int Room = 64;

    private List<Routine> frameWaits = new(Room);
    private List<Routine> physicsWaits = new(Room);
    private List<Routine> endOfFrameWaits = new(Room);
    private List<Routine> spare = new(Room);
    private readonly List<Routine> ready = new(Room);
    private readonly Stack<Routine> records = new(Room);
    private readonly Dictionary<Type, object> delayedCalls = [];
    private long physicsStepCount;

    internal RoutineScheduler(Runtime runtime)
    {
        this.runtime = runtime;
        for (var i = 0; i < Room; i++)
        {
            records.Push(Routine.Spare());
        }
    }

    /// <summary>Routines waiting at any point, for tests and diagnostics.</summary>
    public int WaitingCount => frameWaits.Count + physicsWaits.Count + endOfFrameWaits.Count;

    internal Routine Start(Component owner, IEnumerator steps)
    {
        var routine = new Routine(owner, steps);
        Begin(routine);
        return routine;
    }

    /// <summary>
    /// Starts a routine whose record nobody is given, so that the record is used again once the routine is over;
    /// otherwise exactly <see cref="Start"/>.
    /// </summary>
    internal void StartUnheld(Component owner, IEnumerator steps)
    {
        Routine routine;
        if (records.TryPop(out var kept))
        {
            routine = kept;
            routine.Restart(owner, steps);
        }
        else
        {
            routine = new Routine(owner, steps) { Reused = true };
        }

        Begin(routine);
    }

    /// <summary>
    /// Steps that wait <paramref name="seconds"/> of game time and then call <paramref name="then"/> with
    /// <paramref name="state"/>, taken from those of earlier such routines that are over.
    /// </summary>
    internal IEnumerator DelayedCall<T>(double seconds, T state, Action<T> then)
    {
        var free = DelayedCalls<T>();
        var call = free.TryPop(out var kept) ? kept : new DelayedCall<T>(free);
        call.Set(seconds, state, then);
        return call;
    }

    /// <summary>Makes <paramref name="count"/> more steps for delayed calls with a state of type T.</summary>
    internal void ReserveDelayedCalls<T>(int count)
    {
        var free = DelayedCalls<T>();
        for (var i = 0; i < count; i++)
        {
            free.Push(new DelayedCall<T>(free));
        }
    }

    private Stack<DelayedCall<T>> DelayedCalls<T>()
    {
        if (!delayedCalls.TryGetValue(typeof(T), out var pool))
        {
            delayedCalls[typeof(T)] = pool = new Stack<DelayedCall<T>>();
        }

        return (Stack<DelayedCall<T>>)pool;
    }

    private void Begin(Routine routine)
    {
        var owner = routine.Owner;
        if (!owner.Object.ActiveInHierarchy)
        {
            runtime.Log.Error($"Routine of {owner.DisplayName} not started: its object is inactive.");
            End(routine);
            return;
        }

        owner.AddRoutine(routine);
        Advance(routine);
    }

    /// <summary>Stops a routine that is in none of the queues; a record nobody holds is kept for use again.</summary>
    private void End(Routine routine)
    {
        routine.Stop();
        Recycle(routine);
    }

    private void Recycle(Routine routine)
    {
        if (routine.Reused && routine.Steps is not null)
        {
            routine.Release();
            records.Push(routine);
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].StopAllRoutines();
        }
    }

    /// <summary><see cref="FramePhase.FrameRoutines"/>: one-frame and seconds waits that have ended.</summary>
    internal void ResumeFrameWaits() => Resume(ref frameWaits, WaitKind.Frame);

    /// <summary>In <see cref="FramePhase.PhysicsSteps"/>, after each physics step.</summary>
    internal void ResumePhysicsWaits()
    {
        physicsStepCount++;
        Resume(ref physicsWaits, WaitKind.PhysicsStep);
    }

    /// <summary><see cref="FramePhase.EndOfFrameRoutines"/>, after drawing.</summary>
    internal void ResumeEndOfFrameWaits() => Resume(ref endOfFrameWaits, WaitKind.EndOfFrame);

    internal void Clear()
    {
        frameWaits.Clear();
        physicsWaits.Clear();
        endOfFrameWaits.Clear();
    }

    private void Resume(ref List<Routine> queue, WaitKind kind)
    {
        if (queue.Count == 0)
        {
            return;
        }

        // Split the queue into the routines due now and those still waiting, keeping order; routines that
        // wait again while resuming are appended behind the ones that were already waiting.
        var waiting = spare;
        waiting.Clear();
        var frame = runtime.Time.FrameCount;
        var now = runtime.Time.NowPrecise;
        foreach (var r in queue)
        {
            if (!r.IsRunning)
            {
                // Stopped while it waited: it leaves the queue here.
                Recycle(r);
                continue;
            }

            if (IsDue(r, kind, frame, now))
            {
                ready.Add(r);
            }
            else
            {
                waiting.Add(r);
            }
        }

        spare = queue;
        spare.Clear();
        queue = waiting;
        for (var i = 0; i < ready.Count; i++)
        {
            if (ready[i].IsRunning)
            {
                Advance(ready[i]);
            }
            else
            {
                Recycle(ready[i]);
            }
        }

        ready.Clear();
    }

    private bool IsDue(Routine r, WaitKind kind, long frame, double now) => kind switch
    {
        WaitKind.PhysicsStep => r.WaitBeganPhysicsStep < physicsStepCount,
        // Waits begun while this phase runs join the next queue, so every queued one is due.
        WaitKind.EndOfFrame => true,
        _ => r.WaitBeganFrame < frame && (r.WaitKind == WaitKind.Frame || now + TimeSlack >= r.WaitUntil),
    };

    private void Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Steps.MoveNext();
        }
        catch (Exception e)
        {
            runtime.ReportFailure(routine.Owner, e);
            End(routine);
            return;
        }

        if (!more || !routine.IsRunning)
        {
            End(routine);
            return;
        }

        var wait = routine.Steps.Current as IWait;
        if (wait is null && routine.Steps.Current is not null)
        {
            runtime.Log.Error($"Routine of {routine.Owner.DisplayName} yielded {routine.Steps.Current.GetType().Name}, which is not a wait.");
            End(routine);
            return;
        }

        routine.WaitKind = wait?.Kind ?? WaitKind.Frame;
        routine.WaitBeganFrame = runtime.Time.FrameCount;
        routine.WaitBeganPhysicsStep = physicsStepCount;
        switch (routine.WaitKind)
        {
            case WaitKind.Seconds:
                routine.WaitUntil = runtime.Time.NowPrecise + wait!.Seconds;
                frameWaits.Add(routine);
                break;
            case WaitKind.PhysicsStep:
                physicsWaits.Add(routine);
                break;
            case WaitKind.EndOfFrame:
                endOfFrameWaits.Add(routine);
                break;
            default:
                frameWaits.Add(routine);
                break;
        }
    }
}
