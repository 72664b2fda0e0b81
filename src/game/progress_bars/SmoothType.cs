namespace KnifeOrbit.Game.ProgressBars;

public enum SmoothType
{
    /// <summary>An update changes the value and the display at once.</summary>
    None = 0,

    /// <summary>The value changes at once; the display glides to it over the following physics steps.</summary>
    VisuallyOnly = 1,

    /// <summary>The value glides to the new value over the following physics steps, the display with it.</summary>
    ActuallyAndVisually = 2,
}
