using System.Globalization;

namespace KnifeOrbit.Game.ProgressBars;

/// <summary>The parts of the bars' log messages that all bars share.</summary>
internal static class ProgressBarText
{
    public static string Details(float minValue, float maxValue, float currentValue, bool decrease, VisualBehaviour visualBehaviour, FillDirection fillDirection) =>
        string.Format(CultureInfo.InvariantCulture, "\n MinValue = {0}, MaxValue = {1}, CurrentValue = {2}.", minValue, maxValue, currentValue)
        + string.Format(CultureInfo.InvariantCulture, "\n Is this progress decreasing?={0}.", decrease)
        + string.Format(CultureInfo.InvariantCulture, "\n Visual behaviour == {0}", visualBehaviour)
        + string.Format(CultureInfo.InvariantCulture, "\n Fill direction == {0}", fillDirection);

    public static string ReversedBounds(string where, float minValue, float maxValue) =>
        string.Format(CultureInfo.InvariantCulture, "Reversed bounds on {0}: MinValue = {1} is greater than MaxValue = {2}.", where, minValue, maxValue);

    /// <summary>Moves towards a target by at most an allowance, landing on the target exactly when within it.</summary>
    public static float MoveTowards(float current, float target, float allowance) =>
        MathF.Abs(target - current) <= allowance ? target : current + (target > current ? allowance : -allowance);

    /// <summary>
    /// The glides' allowance after <paramref name="elapsed"/> seconds. A duration of zero or less would divide
    /// into a value that is not a number and lose the bar's value, so such a bar jumps to its target instead.
    /// </summary>
    public static float Allowance(float elapsed, float smoothDuration) =>
        smoothDuration > 0 ? elapsed / smoothDuration : float.PositiveInfinity;
}
