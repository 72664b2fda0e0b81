namespace KnifeOrbit.Platform.Editing;

/// <summary>Rounds placements to the editor's grid; values are kept to four decimals so that files stay readable.</summary>
public static class GridSnap
{
    public const float DefaultStep = 0.5f;

    public const float DefaultAngle = 15f;

    public static float Snap(float value, float step) => step > 0 ? Tidy(MathF.Round(value / step) * step) : Tidy(value);

    /// <summary>A value as it is written to a file: four decimals, no negative zero.</summary>
    public static float Tidy(float value)
    {
        var rounded = (float)Math.Round(value, 4, MidpointRounding.AwayFromZero);
        return rounded == 0 ? 0 : rounded;
    }
}
