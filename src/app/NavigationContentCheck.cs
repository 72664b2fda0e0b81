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
    /// <param name="shapes">The scene's ground, as <see cref="ColliderNavigationGeometry.CollectGround"/> gives it.</param>
    /// <param name="colliders">The collider of each ground shape.</param>
    public static void Check(ContentLibrary library, string scenePath, IReadOnlyList<NavigationShape> shapes, IReadOnlyList<Collider> colliders, NavigationGridSettings settings)
    {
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
