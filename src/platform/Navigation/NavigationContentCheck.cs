using System.Globalization;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Platform.Navigation;

/// <summary>
/// Refuses, when a scene loads, a ground so wide that its navigation grid would need cells wider than an agent
/// (the bake would otherwise coarsen it into a grid no agent can use), naming the collider that stretches it.
/// </summary>
internal static class NavigationContentCheck
{
    public static void Check(SceneCheck check, int groundLayer, NavigationGridSettings settings)
    {
        var (shapes, colliders) = check.Ground(groundLayer);
        var (cellSize, farthest) = NavigationGrid.CellSizeFor(shapes, settings);
        var coarsest = NavigationGrid.CoarsestCellSize(settings);
        if (cellSize <= coarsest)
        {
            return;
        }

        var c = colliders[farthest];
        check.Refuse(string.Create(CultureInfo.InvariantCulture,
            $"the {c.GetType().Name} on '{c.Object.Path}' stretches the ground so far that its navigation cells would be {cellSize:0.##} units wide, wider than an agent ({coarsest:0.##})"));
    }
}
