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

    public Component Owner { get; private set; }

    /// <summary>False once the routine ran to its end, failed, or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal IEnumerator Steps { get; private set; }

    /// <summary>Nobody outside the scheduler holds this record, so it is used again once the routine is over.</summary>
    internal bool Reused { get; set; }

    /// <summary>Neighbours among the running routines of its owner, which links them rather than listing them.</summary>
    internal Routine? EarlierOfOwner { get; set; }

    internal Routine? LaterOfOwner { get; set; }

    /// <summary>Takes the record, back in the scheduler's hands, for another routine.</summary>
    /// <summary>A record made ahead, for the first routines whose records nobody keeps.</summary>
    internal static Routine Spare() => new(null!, null!) { Reused = true, IsRunning = false };

    internal void Restart(Component owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
        IsRunning = true;
    }

    /// <summary>Lets go of what the routine was made of, so a record kept for use again holds nothing alive.</summary>
    internal void Release()
    {
        Steps = null!;
        Owner = null!;
    }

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
