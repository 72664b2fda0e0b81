namespace KnifeOrbit.Platform.Shell;

public enum MenuItemKind
{
    /// <summary>Does something when chosen.</summary>
    Action,

    /// <summary>An on/off value; choosing it or pressing left or right flips it.</summary>
    Toggle,

    /// <summary>A value in [0, 1]; left and right step it, the pointer drags it.</summary>
    Slider,

    /// <summary>One of a few named values; choosing it or pressing right takes the next, left the one before.</summary>
    Choice,

    /// <summary>A bound key: choosing it waits for the next key pressed, which the menu binds.</summary>
    Key,
}
