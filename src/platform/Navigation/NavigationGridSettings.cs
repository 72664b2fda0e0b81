namespace KnifeOrbit.Platform.Navigation;

/// <summary>How finely the grid is baked and the size of the agents that walk it.</summary>
public sealed class NavigationGridSettings
{
    /// <summary>Edge of one square cell, in world units.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>Obstacles are kept at least this far from the centre of a walkable cell.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    public float AgentHeight { get; set; } = 2f;

    /// <summary>The largest height difference between neighbouring cells an agent walks over.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>How far from an unwalkable destination the nearest walkable point is looked for.</summary>
    public float MaxSnapDistance { get; set; } = 4f;
}
