using System.Globalization;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Navigation;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.App;

/// <summary>
/// Refuses, when a scene loads, a ground so wide that its navigation grid would need cells wider than an agent
/// (the bake would otherwise coarsen it into a grid no agent can use), naming the collider that stretches it.
/// </summary>
internal static class NavigationContentCheck
{
    public static void Check(ContentLibrary library, string scenePath, ColliderNavigationGeometry geometry, NavigationGridSettings settings)
    {
        var shapes = new List<NavigationShape>();
        var colliders = new List<Collider>();
        geometry.CollectGround(shapes, colliders);
        var (cellSize, farthest) = NavigationGrid.CellSizeFor(shapes, settings);
        var coarsest = NavigationGrid.CoarsestCellSize(settings);
        if (cellSize <= coarsest)
        {
            return;
        }

        var c = colliders[farthest];
        throw new ContentException(library.LoadScene(scenePath).File, "$", string.Create(CultureInfo.InvariantCulture,
            $"the {c.GetType().Name} on '{c.Object.Path}' stretches the ground so far that its navigation cells would be {cellSize:0.##} units wide, wider than an agent ({coarsest:0.##})"));
    }
}
