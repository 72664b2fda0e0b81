namespace KnifeOrbit.Platform.Core;

/// <summary>
/// Cuts elapsed time into whole steps of a fixed length. At most <see cref="MaxSteps"/> come out of one
/// <see cref="Advance"/>; a backlog of a further step or more is dropped, so after a stall the clock falls
/// behind real time instead of racing to catch up.
/// </summary>
public sealed class FixedStepClock
{
    // A little slack so that steps of a length that is not exact in binary still add up (3 × 1/60 ends 0.05 s).
    private const double Slack = 1e-9;

    private double step;

    public FixedStepClock(double step, int maxSteps)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSteps, 1);
        Step = step;
        MaxSteps = maxSteps;
    }

    /// <summary>Length of one step in seconds.</summary>
    public double Step
    {
        get => step;
        set => step = value > 0 && double.IsFinite(value) ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A step lasts a positive number of seconds.");
    }

    public int MaxSteps { get; }

    /// <summary>Time added that has not yet made a whole step.</summary>
    public double Accumulated { get; private set; }

    /// <summary>Seconds still to add before the next step is due.</summary>
    public double UntilNextStep => Math.Max(0, step - Accumulated);

    /// <summary>Time dropped in all, because more steps were owed than one advance may give.</summary>
    public double DroppedTime { get; private set; }

    /// <summary>Adds elapsed time and returns how many whole steps are due, at most <see cref="MaxSteps"/>.</summary>
    public int Advance(double elapsed)
    {
        if (!(elapsed >= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(elapsed), elapsed, "Elapsed time is zero or more seconds.");
        }

        Accumulated += elapsed;
        var steps = 0;
        while (Accumulated + Slack >= step && steps < MaxSteps)
        {
            Accumulated -= step;
            steps++;
        }

        if (steps == MaxSteps && Accumulated >= step)
        {
            DroppedTime += Accumulated;
            Accumulated = 0;
        }

        return steps;
    }

    /// <summary>Forgets the time accumulated, as after a pause.</summary>
    public void Reset() => Accumulated = 0;
}
