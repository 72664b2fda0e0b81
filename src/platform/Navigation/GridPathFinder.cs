/*
 * Searches outward from a start cell with a binary min-heap until the goal is closed or no
 * reachable cell is left. Search queues cells through Push under cost so far plus Heuristic, takes
 * the lowest key through Pop, then walks the parent links back to list the route. The arrays
 * belong to the instance and carry over between searches, so searches on one instance must not
 * overlap.
 */
using System.Numerics;

namespace KnifeOrbit.Platform.Navigation;

/// <summary>A* over one grid, with search arrays kept between searches so a search allocates nothing.</summary>
internal sealed class GridPathFinder
{
    private const float Diagonal = 1.41421356f;

    // Slightly favouring cells nearer the goal among equal costs keeps open ground from being searched wide.
    private const float TieBreak = 1.001f;

    private readonly NavigationGrid grid;
    private readonly float[] cost;
    private readonly int[] parent;
    /// <summary>
    /// Entries of cost and parent hold for the running search only where seen equals generation;
    /// closed is stamped the same way, so raising generation voids old results without clearing
    /// arrays.
    /// </summary>
    private readonly int[] seen;
    private readonly int[] closed;
    /// <summary>
    /// Parallel arrays forming the heap: a parent's key is at most that of its children.
    /// </summary>
    private int[] heapNodes;
    private float[] heapKeys;
    private int heapCount;
    private int generation;

    public GridPathFinder(NavigationGrid grid)
    {
        this.grid = grid;
        var n = grid.CellCount;
        cost = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        heapNodes = new int[Math.Max(64, n / 4)];
        heapKeys = new float[heapNodes.Length];
    }

    /// <summary>
    /// Searches from <paramref name="start"/> to <paramref name="goal"/> (−1 when the goal cell is not walkable)
    /// and writes the centres of the cells after the start, up to the cell reached, into <paramref name="cells"/>.
    /// Returns the cell reached: the goal, or the explored cell closest to <paramref name="goalPoint"/>.
    /// </summary>
    public int Search(int start, int goal, Vector3 goalPoint, List<Vector3> cells)
    {
        generation++;
        heapCount = 0;
        var width = grid.Width;
        var cs = grid.CellSize;
        // The goal point in fractional cells, so distances compare with step costs of 1 and
        // Diagonal.
        var gx = (goalPoint.X - grid.OriginX) / cs;
        var gz = (goalPoint.Z - grid.OriginZ) / cs;

        cost[start] = 0f;
        parent[start] = -1;
        seen[start] = generation;
        Push(start, Heuristic(start % width, start / width, gx, gz));
        var best = start;
        var bestH = float.PositiveInfinity;
        while (heapCount > 0)
        {
            var node = Pop();
            // A cell is pushed again whenever its cost falls, so its older, costlier copies are
            // skipped here.
            if (closed[node] == generation)
            {
                continue;
            }

            closed[node] = generation;
            if (node == goal)
            {
                best = node;
                break;
            }

            var x = node % width;
            var z = node / width;
            var h = Heuristic(x, z, gx, gz);
            // With goal −1 the check above never matches, so the search exhausts the reachable
            // cells and this minimum decides the answer.
            if (h < bestH)
            {
                bestH = h;
                best = node;
            }

            for (var k = 0; k < 8; k++)
            {
                var dx = NavigationGrid.NeighbourDx(k);
                var dz = NavigationGrid.NeighbourDz(k);
                var nx = x + dx;
                var nz = z + dz;
                if (!grid.Passable(x, z, nx, nz))
                {
                    continue;
                }

                // Directions from 4 up are diagonal; both cells beside the step must be passable
                // too, or paths would cut blocked corners.
                if (k >= 4 && (!grid.Passable(x, z, nx, z) || !grid.Passable(x, z, x, nz)))
                {
                    continue;
                }

                var n = grid.IndexOf(nx, nz);
                if (closed[n] == generation)
                {
                    continue;
                }

                var c = cost[node] + (k >= 4 ? Diagonal : 1f);
                if (seen[n] != generation || c < cost[n])
                {
                    seen[n] = generation;
                    cost[n] = c;
                    parent[n] = node;
                    Push(n, c + (Heuristic(nx, nz, gx, gz) * TieBreak));
                }
            }
        }

        cells.Clear();
        // Follows parents backwards, hence the Reverse; the list stays empty when the best cell is
        // the start.
        for (var n = best; n != start && n >= 0; n = parent[n])
        {
            cells.Add(grid.CellCenter(n));
        }

        cells.Reverse();
        return best;
    }

    private static float Heuristic(int x, int z, float gx, float gz)
    {
        // Octile distance from the cell centre to the goal point, in cells.
        var dx = MathF.Abs(x + 0.5f - gx);
        var dz = MathF.Abs(z + 0.5f - gz);
        // For 3 by 1 cells: 4 − 0.586 = 3.414, two straight steps and one diagonal.
        return dx + dz + ((Diagonal - 2f) * MathF.Min(dx, dz));
    }

    private void Push(int node, float key)
    {
        if (heapCount == heapNodes.Length)
        {
            Array.Resize(ref heapNodes, heapNodes.Length * 2);
            // heapNodes has already doubled here, so its length is the new size for both.
            Array.Resize(ref heapKeys, heapNodes.Length);
        }

        var i = heapCount++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (heapKeys[p] <= key)
            {
                break;
            }

            heapNodes[i] = heapNodes[p];
            heapKeys[i] = heapKeys[p];
            i = p;
        }

        heapNodes[i] = node;
        heapKeys[i] = key;
    }

    /// <summary>
    /// Needs heapCount above 0. The last entry fills the gap at the root, and smaller children move
    /// up until it fits.
    /// </summary>
    private int Pop()
    {
        var top = heapNodes[0];
        var lastNode = heapNodes[--heapCount];
        var lastKey = heapKeys[heapCount];
        var i = 0;
        while (true)
        {
            var c = (2 * i) + 1;
            if (c >= heapCount)
            {
                break;
            }

            if (c + 1 < heapCount && heapKeys[c + 1] < heapKeys[c])
            {
                c++;
            }

            if (heapKeys[c] >= lastKey)
            {
                break;
            }

            heapNodes[i] = heapNodes[c];
            heapKeys[i] = heapKeys[c];
            i = c;
        }

        heapNodes[i] = lastNode;
        heapKeys[i] = lastKey;
        return top;
    }
}
