namespace KnifeOrbit.Platform.Shell;

public enum MenuPageStyle
{
    /// <summary>One row per item in a centred panel.</summary>
    List,

    /// <summary>Items with a heading as stations along a path, one line of them per heading; items without a
    /// heading as buttons under the path.</summary>
    Stations,

    /// <summary>A list beside a free area where the host shows the selected item (a preview).</summary>
    Showcase,
}
