/*
 * Checks baking of a NavigationGrid from a list of shapes and the questions the grid then answers:
 * walkability, height, line of sight, paths and nearest points. Each test fills a
 * ShapeListGeometry with floors and obstacles, bakes it once and queries the result, so no
 * runtime, scene or agent takes part. The geometry must be complete before Bake is called. Sample
 * points sit clear of cell borders and expected values are ranges, because cell size decides
 * exactly where a walkable area ends.
 */
using System.Numerics;
using KnifeOrbit.Platform.Navigation;

namespace KnifeOrbit.Platform.Tests.Navigation;

public sealed class NavigationGridTests
{
    [Fact]
    public void Bake_MarksGroundWalkable_AndKeepsTheAgentRadiusAwayFromObstacles()
    {
        var geometry = new ShapeListGeometry();
        geometry.Ground.Add(NavigationFixture.Floor(0, 0, 10, 10));
        geometry.Obstacles.Add(NavigationShape.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2)));
        geometry.Obstacles.Add(NavigationShape.Sphere(new Vector3(3, 0.5f, 3), 0.5f));
        // Above an agent's head: no obstacle for it.
        geometry.Obstacles.Add(NavigationShape.Box(new Vector3(-3, 3f, -3), new Vector3(1, 0.2f, 1)));
        var grid = NavigationGrid.Bake(geometry);

        // (4, -4) lies on the 10 × 10 floor, which reaches 5 on each side, and is far from every
        // obstacle.
        Assert.True(grid.IsWalkable(new Vector3(4, 0, -4)));
        Assert.True(grid.TryGetHeight(new Vector3(4, 0, -4), out var h) && MathF.Abs(h) < 1e-4f);
        Assert.False(grid.IsWalkable(new Vector3(0, 0, 0)));
        // The box ends at x = 1, so 1.2 is free floor that is still refused, while 1.6 is
        // accepted. The clearance kept for the agent is thus between 0.2 and 0.6.
        Assert.False(grid.IsWalkable(new Vector3(1.2f, 0, 0)));
        Assert.True(grid.IsWalkable(new Vector3(1.6f, 0, 0)));
        Assert.False(grid.IsWalkable(new Vector3(3, 0, 3)));
        // The slab over this point spans heights 2.9 to 3.1, so the floor below it stays walkable.
        Assert.True(grid.IsWalkable(new Vector3(-3, 0, -3)));
        Assert.False(grid.IsWalkable(new Vector3(6, 0, 0)));
    }

    [Fact]
    public void Bake_AStepTooHighIsNotWalkedOver_AndALowOneIs()
    {
        var geometry = new ShapeListGeometry();
        geometry.Ground.Add(NavigationFixture.Floor(0, 0, 10, 10));
        // The middle floor covers x from -5 to 5. This one continues it from 5 to 11 and is 0.25
        // higher; the next runs from -11 to -5 and is 1.5 higher. The floors touch, so only the
        // height difference can part them.
        geometry.Ground.Add(NavigationFixture.Floor(8, 0, 6, 10, top: 0.25f));
        geometry.Ground.Add(NavigationFixture.Floor(-8, 0, 6, 10, top: 1.5f));
        var grid = NavigationGrid.Bake(geometry);

        Assert.True(grid.HasLineOfSight(new Vector3(0, 0, 0), new Vector3(9, 0, 0)));
        Assert.True(grid.TryGetHeight(new Vector3(9, 0, 0), out var low) && MathF.Abs(low - 0.25f) < 1e-4f);
        Assert.False(grid.HasLineOfSight(new Vector3(0, 0, 0), new Vector3(-9, 0, 0)));
        // The goal is on walkable ground that can't be reached, which gives Partial, not Invalid.
        Assert.Equal(NavigationPathStatus.Partial, grid.FindPath(Vector3.Zero, new Vector3(-9, 1.5f, 0), []));
    }

    [Fact]
    public void FindPath_GoesAroundAWall_WithSmoothedCornersThatSeeEachOther()
    {
        var geometry = new ShapeListGeometry();
        geometry.Ground.Add(NavigationFixture.Floor(0, 0, 20, 20));
        // The wall reaches from z = -6 to 6 on a floor that ends at ±10, so a way round is open at
        // both ends.
        geometry.Obstacles.Add(NavigationShape.Box(new Vector3(0, 1, 0), new Vector3(1, 2, 12)));
        var grid = NavigationGrid.Bake(geometry);
        var start = new Vector3(-5, 0, 0);
        var goal = new Vector3(5, 0, 1);
        var corners = new List<Vector3>();

        Assert.Equal(NavigationPathStatus.Complete, grid.FindPath(start, goal, corners));

        Assert.Equal(goal, corners[^1]);
        // The upper limit fails if the path is returned cell by cell, and the lower one if it runs
        // straight through the wall.
        Assert.True(corners.Count is >= 2 and <= 4, string.Join(" ", corners));
        Assert.Contains(corners, c => MathF.Abs(c.Z) > 6f);
        var from = start;
        foreach (var c in corners)
        {
            // The start is not required among the corners, so the first leg is checked from it
            // separately.
            Assert.True(grid.HasLineOfSight(from, c), $"{from} does not see {c}");
            from = c;
        }
    }

    [Fact]
    public void SamplePosition_FindsTheNearestWalkablePoint_WithinTheDistance()
    {
        var geometry = new ShapeListGeometry();
        geometry.Ground.Add(NavigationFixture.Floor(0, 0, 10, 10));
        var grid = NavigationGrid.Bake(geometry);

        // The floor ends at x = 5, so the nearest walkable point is 2 to 2.5 away from x = 7,
        // inside the limit of 3. From x = 12 the gap is at least 7.
        Assert.True(grid.SamplePosition(new Vector3(7, 0, 0), 3f, out var hit));
        Assert.InRange(hit.X, 4.5f, 5f);
        Assert.InRange(hit.Z, -0.25f, 0.25f);
        Assert.False(grid.SamplePosition(new Vector3(12, 0, 0), 3f, out _));
    }

    [Fact]
    public void Bake_WithoutGround_GivesAnEmptyGrid()
    {
        var grid = NavigationGrid.Bake(new ShapeListGeometry());
        Assert.True(grid.IsEmpty);
        Assert.False(grid.IsWalkable(Vector3.Zero));
        Assert.Equal(NavigationPathStatus.Invalid, grid.FindPath(Vector3.Zero, Vector3.One, []));
    }

    [Fact]
    public void RotatedBox_BlocksAlongItsTurnedLength()
    {
        var geometry = new ShapeListGeometry();
        geometry.Ground.Add(NavigationFixture.Floor(0, 0, 20, 20));
        // The box is 10 long on X before the quarter turn about Y, and afterwards covers z from -5
        // to 5 but only 0.25 to each side on X. Ignoring the rotation would swap both results
        // below.
        geometry.Obstacles.Add(NavigationShape.Box(new Vector3(0, 1, 0), new Vector3(10, 2, 0.5f), MathUtil.FromEuler(0, 90, 0)));
        var grid = NavigationGrid.Bake(geometry);
        Assert.False(grid.IsWalkable(new Vector3(0, 0, 4)));
        Assert.True(grid.IsWalkable(new Vector3(4, 0, 0)));
    }

    [Fact]
    public void HugeGround_GetsCoarserCells_WithinTheCellLimit()
    {
        var geometry = new ShapeListGeometry();
        geometry.Ground.Add(NavigationFixture.Floor(0, 0, 2000, 2000));
        var grid = NavigationGrid.Bake(geometry);
        // Rounding the cell counts up may add one column and one row: (w + 1)(d + 1) = wd + w + d
        // + 1, hence the allowance above MaxCells.
        Assert.True(grid.CellCount <= NavigationGrid.MaxCells + grid.Width + grid.Depth + 1, $"{grid.CellCount} cells");
        Assert.True(grid.CellSize > 1f);
        Assert.True(grid.IsWalkable(new Vector3(990, 0, -990)));
    }
}
