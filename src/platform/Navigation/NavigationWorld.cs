using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Platform.Navigation;

/// <summary>
/// The scene's navigation: bakes the grid from the level's geometry whenever a scene becomes active and
/// answers the agents' path requests, caching the smoothed paths between pairs of cells. Agents find it among
/// the runtime's systems.
/// </summary>
public sealed class NavigationWorld : IRuntimeSystem, ISceneCheck
{
    private const int CacheLimit = 2048;

    private readonly Func<Runtime, INavigationGeometry> geometry;
    // The cached paths' corners lie end to end in one list, kept with its capacity when the cache is cleared, so
    // that a path found in play costs no allocation once the list has grown to the cache's working size.
    private readonly Dictionary<long, (int Start, int Count)> cache = new(CacheLimit);
    private readonly List<Vector3> cachedCorners = new(CacheLimit * 4);
    private readonly List<Vector3> scratch = [];
    private Runtime? runtime;

    /// <param name="geometry">Gives the ground and static obstacles of the scene that has just become active.</param>
    public NavigationWorld(Func<Runtime, INavigationGeometry> geometry, NavigationGridSettings? settings = null)
    {
        this.geometry = geometry;
        Settings = settings ?? new NavigationGridSettings();
    }

    /// <summary>
    /// Navigation over the scene's colliders, the ground being those on <paramref name="groundLayer"/>; a scene
    /// whose ground the grid cannot cover is refused when it loads.
    /// </summary>
    public NavigationWorld(int groundLayer, NavigationGridSettings? settings = null)
        : this(rt => new ColliderNavigationGeometry(rt, groundLayer), settings)
    {
        GroundLayer = groundLayer;
    }

    public NavigationGridSettings Settings { get; }

    /// <summary>The layer of the colliders the grid is baked from, or null when the geometry comes from elsewhere.</summary>
    public int? GroundLayer { get; }

    /// <summary>The grid of the active scene, or null before the first bake.</summary>
    public NavigationGrid? Grid { get; private set; }

    /// <summary>How long the last bake took, in milliseconds.</summary>
    public double LastBakeMilliseconds { get; private set; }

    public int CachedPathCount => cache.Count;

    private Runtime Runtime => runtime ?? throw new InvalidOperationException("The navigation world is not installed in a runtime.");

    void IRuntimeSystem.Install(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Scenes.SceneActivated += (_, _) => Bake();
    }

    void ISceneCheck.CheckScene(SceneCheck check)
    {
        if (GroundLayer is { } layer)
        {
            NavigationContentCheck.Check(check, layer, Settings);
        }
    }

    /// <summary>Bakes the grid again from the current scene (called at every scene activation).</summary>
    public void Bake()
    {
        var watch = Stopwatch.StartNew();
        Grid = NavigationGrid.Bake(geometry(Runtime), Settings);
        LastBakeMilliseconds = watch.Elapsed.TotalMilliseconds;
        cache.Clear();
        cachedCorners.Clear();

        // Room for the cells of a path that crosses the grid twice each way, so that a search in play need not
        // grow the list.
        scratch.EnsureCapacity(2 * (Grid.Width + Grid.Depth));
        if (Grid.CellSize > Settings.CellSize)
        {
            Runtime.Log.Info(FormattableString.Invariant(
                $"Navigation: the ground is {Grid.Width * Grid.CellSize:0} × {Grid.Depth * Grid.CellSize:0} units, so its grid has cells of {Grid.CellSize:0.##} instead of {Settings.CellSize:0.##}"));
        }
    }

    /// <summary>
    /// The corners of a path from <paramref name="start"/> to <paramref name="goal"/> after the start; the last
    /// corner is the goal, or the reachable point closest to it. Returns Invalid when there is no grid or the
    /// start is not walkable.
    /// </summary>
    public NavigationPathStatus FindPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        var grid = Grid;
        if (grid is null || !grid.IsWalkable(start))
        {
            return NavigationPathStatus.Invalid;
        }

        if (grid.HasLineOfSight(start, goal))
        {
            grid.TryGetHeight(goal, out var h);
            corners.Add(new Vector3(goal.X, h, goal.Z));
            return NavigationPathStatus.Complete;
        }

        // Paths are cached between cell centres; the exact start and goal are joined on at each end.
        var s = grid.CellIndexOf(start);
        var g = grid.CellIndexOf(goal);
        var key = ((long)s << 32) | (uint)g;
        if (!cache.TryGetValue(key, out var entry))
        {
            var status = grid.FindPath(grid.CellCenter(s), g >= 0 && grid.IsWalkable(g) ? grid.CellCenter(g) : goal, scratch);
            if (cache.Count >= CacheLimit)
            {
                cache.Clear();
                cachedCorners.Clear();
            }

            entry = (cachedCorners.Count, status == NavigationPathStatus.Invalid ? 0 : scratch.Count);
            if (entry.Count > 0)
            {
                cachedCorners.AddRange(scratch);
            }

            cache[key] = entry;
        }

        if (entry.Count == 0)
        {
            return NavigationPathStatus.Invalid;
        }

        var path = CollectionsMarshal.AsSpan(cachedCorners).Slice(entry.Start, entry.Count);

        // Skip leading corners the exact start already sees past.
        var first = 0;
        while (first + 1 < path.Length && grid.HasLineOfSight(start, path[first + 1]))
        {
            first++;
        }

        for (var i = first; i < path.Length - 1; i++)
        {
            corners.Add(path[i]);
        }

        var last = path[^1];
        var reachesGoal = g >= 0 && grid.CellIndexOf(last) == g;
        if (reachesGoal && grid.TryGetHeight(goal, out var gh))
        {
            corners.Add(new Vector3(goal.X, gh, goal.Z));
            return NavigationPathStatus.Complete;
        }

        corners.Add(last);
        return NavigationPathStatus.Partial;
    }
}
