namespace KnifeOrbit.Platform.Navigation;

/// <summary>Navigation geometry given as lists, for levels built in code and for tests.</summary>
public sealed class ShapeListGeometry : INavigationGeometry
{
    public List<NavigationShape> Ground { get; } = [];

    public List<NavigationShape> Obstacles { get; } = [];

    public void Collect(List<NavigationShape> ground, List<NavigationShape> obstacles)
    {
        ground.AddRange(Ground);
        obstacles.AddRange(Obstacles);
    }
}
