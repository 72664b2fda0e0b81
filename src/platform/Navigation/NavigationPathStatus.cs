namespace KnifeOrbit.Platform.Navigation;

public enum NavigationPathStatus
{
    /// <summary>The path ends at the goal.</summary>
    Complete,

    /// <summary>The goal cannot be reached; the path ends at the reachable cell closest to it.</summary>
    Partial,

    /// <summary>The start is not on walkable ground.</summary>
    Invalid,
}
