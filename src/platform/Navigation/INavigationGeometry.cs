namespace KnifeOrbit.Platform.Navigation;

/// <summary>What the navigation grid is baked from: walkable ground and static obstacles, in world space.</summary>
public interface INavigationGeometry
{
    void Collect(List<NavigationShape> ground, List<NavigationShape> obstacles);
}
