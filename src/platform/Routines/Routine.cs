using System.Collections;

namespace KnifeOrbit.Platform.Routines;

/// <summary>A running frame routine: an iterator owned by a component, resumed by the scheduler.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }

    /// <summary>False once the routine ran to its end, failed, or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal IEnumerator Steps { get; }

    internal WaitKind WaitKind { get; set; }

    internal double WaitUntil { get; set; }

    internal long WaitBeganFrame { get; set; }

    internal long WaitBeganPhysicsStep { get; set; }

    public void Stop()
    {
        if (IsRunning)
        {
            IsRunning = false;
            Owner.RemoveRoutine(this);
        }
    }
}
