namespace KnifeOrbit.Game.ProgressBars;

public enum VisualBehaviour
{
    /// <summary>The display follows the value.</summary>
    SameAsActual = 0,

    /// <summary>The display is computed from the value's distance to the maximum.</summary>
    InvertedRelativeToActual = 1,
}
