namespace KnifeOrbit.Platform.Animation;

/// <summary>One test of a transition, on the controller's parameter at <see cref="ParameterIndex"/>.</summary>
public readonly record struct AnimatorCondition(int ParameterIndex, AnimatorConditionMode Mode, float Threshold)
{
    public bool Holds(float value) => Mode switch
    {
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.Equals => value == Threshold,
        AnimatorConditionMode.NotEquals => value != Threshold,
        AnimatorConditionMode.False => value == 0f,
        _ => value != 0f,
    };
}
