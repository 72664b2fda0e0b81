/*
 * Checks that path searches allocate nothing once the first has run, using a 20 by 20 floor split
 * by a wall.
 */
using System.Numerics;
using KnifeOrbit.Platform.Navigation;

namespace KnifeOrbit.Platform.Tests.Navigation;

[Collection("Runtime")]
public sealed class NavigationAllocationTests
{
    [Fact]
    public void FindPath_BetweenNewPairsOfCellsRoundAWall_AllocatesNothingAfterTheFirstSearch()
    {
        var geometry = new ShapeListGeometry();
        geometry.Ground.Add(NavigationFixture.Floor(0, 0, 20, 20));
        // The wall spans z from -6 to 6 on a floor reaching 10 either way, so a path must go round
        // an end.
        geometry.Obstacles.Add(NavigationShape.Box(new Vector3(0, 1, 0), new Vector3(1, 2, 12)));
        var fixture = new NavigationFixture(geometry, new Vector3(-8, 0, -8));
        var world = fixture.World;
        // Room for 64 corners up front, so that filling the list doesn't make it grow while bytes
        // are counted.
        var corners = new List<Vector3>(64);
        Assert.Equal(NavigationPathStatus.Complete, world.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 1), corners));

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Successes are only counted in the loop and asserted afterwards, which keeps the
        // assertions' own allocations out of the measurement.
        var found = 0;
        for (var i = 0; i < 40; i++)
        {
            // Every pair is new to the cache and needs a search round the wall.
            var start = new Vector3(-3f - (i % 5), 0, -4f + (i / 5));
            var goal = new Vector3(3f + (i % 7 * 0.8f), 0, 4f - (i / 7));
            found += world.FindPath(start, goal, corners) == NavigationPathStatus.Complete ? 1 : 0;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(40, found);
        Assert.True(world.CachedPathCount > 30, $"{world.CachedPathCount} paths cached");
    }
}
