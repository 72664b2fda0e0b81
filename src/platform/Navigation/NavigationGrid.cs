using System.Numerics;

namespace KnifeOrbit.Platform.Navigation;

/// <summary>
/// Square cells over the level's ground: each cell knows the height of the ground under its centre and
/// whether an agent may stand there (ground below, no obstacle within the agent's radius and height).
/// Neighbouring cells connect when both are walkable and their heights differ by at most the step height.
/// </summary>
public sealed class NavigationGrid
{
    private static readonly int[] offsetX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] offsetZ = [0, 0, 1, -1, 1, -1, 1, -1];

    /// <summary>The most cells a grid is baked with; larger grounds get larger cells.</summary>
    public const int MaxCells = 2_000_000;

    private readonly float[] heights;
    private readonly bool[] walkable;
    private readonly GridPathFinder finder;

    private NavigationGrid(NavigationGridSettings settings, float cellSize, float originX, float originZ, int width, int depth)
    {
        Settings = settings;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        heights = new float[width * depth];
        walkable = new bool[width * depth];
        // A plain loop: the first grid is made while the first level loads, where the first vectorised fill
        // costs more than the whole loop.
        for (var i = 0; i < heights.Length; i++)
        {
            heights[i] = float.NaN;
        }

        // Made with the grid rather than at the first search, which may come in the middle of play.
        finder = new GridPathFinder(this);
    }

    public NavigationGridSettings Settings { get; }

    public float OriginX { get; }

    public float OriginZ { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Depth { get; }

    public int CellCount => heights.Length;

    public int WalkableCount => walkable.Count(static w => w);

    /// <summary>A grid with no cells: nothing is walkable.</summary>
    public bool IsEmpty => heights.Length == 0;

    public static NavigationGrid Bake(INavigationGeometry geometry, NavigationGridSettings? settings = null)
    {
        settings ??= new NavigationGridSettings();
        if (settings.CellSize <= 0f)
        {
            throw new ArgumentException("The cell size must be above 0.", nameof(settings));
        }

        var ground = new List<NavigationShape>();
        var obstacles = new List<NavigationShape>();
        geometry.Collect(ground, obstacles);
        if (ground.Count == 0)
        {
            return new NavigationGrid(settings, settings.CellSize, 0f, 0f, 0, 0);
        }

        var (min, max) = BoundsOf(ground);
        var cs = CellSizeOver(min, max, settings);
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cs));
        var grid = new NavigationGrid(settings, cs, min.X, min.Z, width, depth);
        foreach (var g in ground)
        {
            grid.RasterizeGround(g);
        }

        for (var i = 0; i < grid.heights.Length; i++)
        {
            grid.walkable[i] = !float.IsNaN(grid.heights[i]);
        }

        // Ground is an obstacle too where it rises above a neighbouring lower cell: a raised platform's side.
        foreach (var o in obstacles)
        {
            grid.RasterizeObstacle(o);
        }

        foreach (var g in ground)
        {
            grid.RasterizeObstacle(g);
        }

        return grid;
    }

    /// <summary>
    /// The widest cells a ground may need. A cell wider than an agent cannot tell a gap the agent fits
    /// through from a wall, so a grid that would need them is no use to the agents.
    /// </summary>
    public static float CoarsestCellSize(NavigationGridSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return MathF.Max(settings.CellSize, 2f * settings.AgentRadius);
    }

    /// <summary>
    /// The edge of the cells a grid over the ground shapes gets, and the shape that reaches farthest from the
    /// world's origin, where a level is laid out: the one that stretches the grid when it is too wide (−1
    /// without ground).
    /// </summary>
    public static (float CellSize, int Farthest) CellSizeFor(IReadOnlyList<NavigationShape> ground, NavigationGridSettings settings)
    {
        ArgumentNullException.ThrowIfNull(ground);
        ArgumentNullException.ThrowIfNull(settings);
        if (ground.Count == 0)
        {
            return (settings.CellSize, -1);
        }

        var (min, max) = BoundsOf(ground);
        var farthest = 0;
        var reach = -1f;
        for (var i = 0; i < ground.Count; i++)
        {
            var (lo, hi) = ground[i].Bounds();
            var r = MathF.Max(MathF.Max(MathF.Abs(lo.X), MathF.Abs(hi.X)), MathF.Max(MathF.Abs(lo.Z), MathF.Abs(hi.Z)));
            if (r > reach)
            {
                (reach, farthest) = (r, i);
            }
        }

        return (CellSizeOver(min, max, settings), farthest);
    }

    public int IndexOf(int x, int z) => (z * Width) + x;

    public bool TryCellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - OriginX) / CellSize);
        z = (int)MathF.Floor((p.Z - OriginZ) / CellSize);
        return x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    /// <summary>The cell index under a point, or −1 outside the grid.</summary>
    public int CellIndexOf(Vector3 p) => TryCellOf(p, out var x, out var z) ? IndexOf(x, z) : -1;

    public bool IsWalkable(int index) => index >= 0 && index < walkable.Length && walkable[index];

    public bool IsWalkable(Vector3 p) => IsWalkable(CellIndexOf(p));

    /// <summary>The ground height at the cell under the point, if it has ground.</summary>
    public bool TryGetHeight(Vector3 p, out float height)
    {
        var i = CellIndexOf(p);
        height = i >= 0 ? heights[i] : float.NaN;
        return !float.IsNaN(height);
    }

    public float HeightOf(int index) => heights[index];

    public Vector3 CellCenter(int index)
    {
        var x = index % Width;
        var z = index / Width;
        var h = heights[index];
        return new Vector3(OriginX + ((x + 0.5f) * CellSize), float.IsNaN(h) ? 0f : h, OriginZ + ((z + 0.5f) * CellSize));
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/>, on the ground.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit)
    {
        hit = p;
        if (IsEmpty)
        {
            return false;
        }

        var cx = (int)MathF.Floor((p.X - OriginX) / CellSize);
        var cz = (int)MathF.Floor((p.Z - OriginZ) / CellSize);
        if (cx >= 0 && cz >= 0 && cx < Width && cz < Depth && walkable[IndexOf(cx, cz)])
        {
            hit = new Vector3(p.X, heights[IndexOf(cx, cz)], p.Z);
            return true;
        }

        var rings = (int)MathF.Ceiling(maxDistance / CellSize);
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var r = 1; r <= rings; r++)
        {
            for (var z = cz - r; z <= cz + r; z++)
            {
                var edgeRow = z == cz - r || z == cz + r;
                for (var x = cx - r; x <= cx + r; x += edgeRow ? 1 : 2 * r)
                {
                    if (x < 0 || z < 0 || x >= Width || z >= Depth || !walkable[IndexOf(x, z)])
                    {
                        continue;
                    }

                    var c = CellCenter(IndexOf(x, z));
                    var d = Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(p.X, p.Z));
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = IndexOf(x, z);
                    }
                }
            }

            // A nearer cell can still lie one ring further out (a ring is a square), so look one more.
            if (best >= 0 && bestDistance <= r * CellSize)
            {
                break;
            }
        }

        if (best < 0 || bestDistance > maxDistance + CellSize)
        {
            return false;
        }

        hit = CellCenter(best);
        return true;
    }

    /// <summary>Whether an agent walks straight from a to b over connected walkable cells.</summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b)
    {
        if (!TryCellOf(a, out var x, out var z) || !walkable[IndexOf(x, z)] || !TryCellOf(b, out _, out _))
        {
            return false;
        }

        var fx = (a.X - OriginX) / CellSize;
        var fz = (a.Z - OriginZ) / CellSize;
        var dx = (b.X - a.X) / CellSize;
        var dz = (b.Z - a.Z) / CellSize;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (x + 1 - fx) * tDeltaX : stepX < 0 ? (fx - x) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (z + 1 - fz) * tDeltaZ : stepZ < 0 ? (fz - z) * tDeltaZ : float.PositiveInfinity;
        // Step cell by cell while the next cell border lies before b; a point on a border may end in either cell.
        const float end = 1f - 1e-6f;
        while (MathF.Min(tMaxX, tMaxZ) < end)
        {
            const float tie = 1e-5f;
            if (MathF.Abs(tMaxX - tMaxZ) < tie)
            {
                // Through a corner: both cells beside it must be passable too.
                if (!Passable(x, z, x + stepX, z) || !Passable(x, z, x, z + stepZ) || !Passable(x, z, x + stepX, z + stepZ))
                {
                    return false;
                }

                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                continue;
            }

            int nx = x, nz = z;
            if (tMaxX < tMaxZ)
            {
                nx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                nz += stepZ;
                tMaxZ += tDeltaZ;
            }

            if (!Passable(x, z, nx, nz))
            {
                return false;
            }

            (x, z) = (nx, nz);
        }

        return true;
    }

    /// <summary>
    /// Finds a path by A* over the 8-connected cells (no cutting of blocked corners) and smooths it by line
    /// of sight. <paramref name="corners"/> receives the points to walk through after the start, the last being
    /// the goal (or the reachable point closest to it).
    /// </summary>
    public NavigationPathStatus FindPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        var s = CellIndexOf(start);
        if (!IsWalkable(s))
        {
            return NavigationPathStatus.Invalid;
        }

        if (HasLineOfSight(start, goal))
        {
            corners.Add(OnGround(goal, CellIndexOf(goal)));
            return NavigationPathStatus.Complete;
        }

        var g = CellIndexOf(goal);
        var reached = finder.Search(s, IsWalkable(g) ? g : -1, goal, corners);
        var complete = reached == g;
        var end = complete ? OnGround(goal, g) : CellCenter(reached);

        // corners holds the cell centres from the start's neighbour to the end cell, whose place the end
        // point takes. Only cells where the path turns can become corners; then pull the string tight.
        if (corners.Count > 0)
        {
            corners.RemoveAt(corners.Count - 1);
        }

        KeepTurns(corners);

        var anchor = start;
        var write = 0;
        for (var i = 0; i < corners.Count; i++)
        {
            var nextPoint = i + 1 < corners.Count ? corners[i + 1] : end;
            if (!HasLineOfSight(anchor, nextPoint))
            {
                corners[write++] = corners[i];
                anchor = corners[i];
            }
        }

        corners.RemoveRange(write, corners.Count - write);
        corners.Add(end);
        return complete ? NavigationPathStatus.Complete : NavigationPathStatus.Partial;
    }

    private static void KeepTurns(List<Vector3> cells)
    {
        var write = 0;
        for (var i = 0; i < cells.Count; i++)
        {
            if (i == 0 || i == cells.Count - 1 || !SameStep(cells[i - 1], cells[i], cells[i + 1]))
            {
                cells[write++] = cells[i];
            }
        }

        cells.RemoveRange(write, cells.Count - write);
    }

    private static bool SameStep(Vector3 a, Vector3 b, Vector3 c) =>
        MathF.Sign(b.X - a.X) == MathF.Sign(c.X - b.X) && MathF.Sign(b.Z - a.Z) == MathF.Sign(c.Z - b.Z);

    internal bool Passable(int x, int z, int nx, int nz)
    {
        if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth)
        {
            return false;
        }

        var from = IndexOf(x, z);
        var to = IndexOf(nx, nz);
        return walkable[to] && MathF.Abs(heights[to] - heights[from]) <= Settings.StepHeight;
    }

    internal static int NeighbourDx(int k) => offsetX[k];

    internal static int NeighbourDz(int k) => offsetZ[k];

    private Vector3 OnGround(Vector3 p, int index) => index >= 0 && !float.IsNaN(heights[index]) ? new Vector3(p.X, heights[index], p.Z) : p;

    private (int X0, int Z0, int X1, int Z1) CellRange(Vector3 min, Vector3 max)
    {
        var x0 = Math.Max(0, (int)MathF.Floor((min.X - OriginX) / CellSize));
        var z0 = Math.Max(0, (int)MathF.Floor((min.Z - OriginZ) / CellSize));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor((max.X - OriginX) / CellSize));
        var z1 = Math.Min(Depth - 1, (int)MathF.Floor((max.Z - OriginZ) / CellSize));
        return (x0, z0, x1, z1);
    }

    private void RasterizeGround(NavigationShape shape)
    {
        var (lo, hi) = shape.Bounds();
        var (x0, z0, x1, z1) = CellRange(lo, hi);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cx = OriginX + ((x + 0.5f) * CellSize);
                var cz = OriginZ + ((z + 0.5f) * CellSize);
                if (shape.TryTop(cx, cz, out var y))
                {
                    var i = IndexOf(x, z);
                    if (float.IsNaN(heights[i]) || y > heights[i])
                    {
                        heights[i] = y;
                    }
                }
            }
        }
    }

    private void RasterizeObstacle(NavigationShape shape)
    {
        var s = Settings;
        var (lo, hi) = shape.Bounds();
        var r = new Vector3(s.AgentRadius, 0f, s.AgentRadius);
        var (x0, z0, x1, z1) = CellRange(lo - r, hi + r);

        // Sample the agent's column above the step height no further apart than its radius, so nothing
        // within the radius slips between two samples.
        var band = MathF.Max(0f, s.AgentHeight - s.StepHeight);
        var samples = Math.Max(1, (int)MathF.Ceiling(band / MathF.Max(0.05f, s.AgentRadius))) + 1;
        var clear = (s.AgentRadius + 1e-3f) * (s.AgentRadius + 1e-3f);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var i = IndexOf(x, z);
                if (!walkable[i])
                {
                    continue;
                }

                var h = heights[i];
                if (lo.Y > h + s.AgentHeight || hi.Y < h + s.StepHeight)
                {
                    continue;
                }

                var cx = OriginX + ((x + 0.5f) * CellSize);
                var cz = OriginZ + ((z + 0.5f) * CellSize);

                // No point of the column is nearer the shape than the column is to the shape's bounds seen
                // from above, so a cell clearly that far from them keeps its state without the samples (the
                // margin leaves the cells at the edge, where rounding decides, to the samples).
                var outX = MathF.Max(MathF.Max(lo.X - cx, cx - hi.X), 0f);
                var outZ = MathF.Max(MathF.Max(lo.Z - cz, cz - hi.Z), 0f);
                if ((outX * outX) + (outZ * outZ) >= clear)
                {
                    continue;
                }

                for (var k = 0; k < samples; k++)
                {
                    var y = h + s.StepHeight + (band * k / Math.Max(1, samples - 1));
                    if (shape.Distance(new Vector3(cx, y, cz)) < s.AgentRadius)
                    {
                        walkable[i] = false;
                        break;
                    }
                }
            }
        }
    }

    private static (Vector3 Min, Vector3 Max) BoundsOf(IReadOnlyList<NavigationShape> ground)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var g in ground)
        {
            var (lo, hi) = g.Bounds();
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
        }

        return (min, max);
    }

    // A huge ground (a backdrop plane) gets coarser cells rather than an unbounded grid.
    private static float CellSizeOver(Vector3 min, Vector3 max, NavigationGridSettings settings)
    {
        var area = MathF.Max(max.X - min.X, 1e-3f) * MathF.Max(max.Z - min.Z, 1e-3f);
        return MathF.Max(settings.CellSize, MathF.Sqrt(area / MaxCells));
    }
}
