namespace KnifeOrbit.Platform.Animation;

/// <summary>
/// A move from one state (or from any state, <see cref="From"/> −1) to another when every condition holds
/// and, if it has one, the exit time (normalized time of the source state) has been reached.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(int from, int to, AnimatorCondition[] conditions, float? exitTime, float duration,
        bool canTransitionToSelf)
    {
        From = from;
        To = to;
        Conditions = conditions;
        ExitTime = exitTime;
        Duration = duration;
        CanTransitionToSelf = canTransitionToSelf;
    }

    public int From { get; }

    public int To { get; }

    public AnimatorCondition[] Conditions { get; }

    public float? ExitTime { get; }

    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; }

    /// <summary>Only for transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; }
}
