/*
 * Checks how ColliderGeometry sorts a scene's colliders into ground and obstacles for navigation.
 * The first test collects shapes from a mixed scene directly and compares their world bounds. The
 * second passes the collector to a NavigationWorld and asks for a path, so collecting, baking and
 * searching are covered together.
 */
using System.Numerics;
using KnifeOrbit.Platform.Navigation;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Physics;

[Collection("Runtime")]
public sealed class ColliderGeometryTests
{
    [Fact]
    public void GroundLayer_IsGround_StillSolidsAreObstacles_MovingThingsAreLeftOut()
    {
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var wall = Bodies.At(r, "Wall", new Vector3(0, 1, 3));
            // Scale 2 on a width of 4 gives 8, so the expected bounds run from x = -4 to 4. Y and
            // Z keep their sizes.
            wall.Transform.LocalScale = new Vector3(2, 1, 1);
            wall.Box(new Vector3(4, 2, 1));
            roots.Add(wall);
            var zone = Bodies.At(r, "Zone", new Vector3(5, 1, 0));
            // From here on, each object has one reason to be left out: a trigger, a rigid body, a
            // navigation agent, a character controller.
            zone.Box(Vector3.One, trigger: true);
            roots.Add(zone);
            var knife = Bodies.At(r, "Knife", new Vector3(-5, 1, 0));
            knife.Box(Vector3.One);
            knife.Body(kinematic: true);
            roots.Add(knife);
            var enemy = Bodies.At(r, "Enemy", new Vector3(-5, 0, 5));
            enemy.AddComponent<CapsuleCollider>();
            enemy.AddComponent<NavigationAgent>();
            roots.Add(enemy);
            var player = Bodies.At(r, "Player", new Vector3(5, 0, 5));
            player.AddComponent<CharacterController>();
            roots.Add(player);
        });
        var ground = new List<NavigationShape>();
        var obstacles = new List<NavigationShape>();

        new ColliderGeometry(world.Runtime).Collect(ground, obstacles);

        // Single on both lists proves the omissions too, as any extra shape would make it fail.
        var slab = Assert.Single(ground);
        Assert.Equal((new Vector3(-20, -1, -20), new Vector3(20, 0, 20)), slab.Bounds());
        var wallShape = Assert.Single(obstacles);
        Assert.Equal((new Vector3(-4, 0, 2.5f), new Vector3(4, 2, 3.5f)), wallShape.Bounds());
    }

    [Fact]
    public void AgentsWalkAroundAWallBakedFromColliders()
    {
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var wall = Bodies.At(r, "Wall", new Vector3(0, 1, 0));
            wall.Box(new Vector3(10, 2, 1));
            roots.Add(wall);
        });
        // The factory receives the runtime and creates the collector for it, so the path below
        // rests on colliders alone.
        var navigation = new NavigationWorld(world.Runtime, r => new ColliderGeometry(r));
        var corners = new List<Vector3>();

        var status = navigation.FindPath(new Vector3(0, 0, -3), new Vector3(0, 0, 3), corners);

        Assert.Equal(NavigationPathStatus.Complete, status);
        Assert.True(corners.Count >= 2, "a straight line would cross the wall");
        // The wall spans x from -5 to 5, so a valid way round needs a corner beyond one of its
        // ends.
        Assert.Contains(corners, c => MathF.Abs(c.X) > 5f);
    }
}
