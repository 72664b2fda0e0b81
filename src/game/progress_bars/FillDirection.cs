namespace KnifeOrbit.Game.ProgressBars;

public enum FillDirection
{
    /// <summary>Line bars fill from the left end; stage bars keep their points in creation order.</summary>
    Original = 0,

    /// <summary>Line bars fill from the right end; stage bars reverse their points.</summary>
    Reverted = 1,
}
