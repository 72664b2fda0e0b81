/*
 * Checks, from colliders to a walking agent, that the navigation grid is baked from the physics
 * shapes of a scene. The scene has a floor, a wall and three things the bake must leave out: a
 * trigger, a crate with a rigid body and the agent's own capsule. Both systems are installed
 * before LoadSceneNow, after which the grid is ready. The test first probes single points of the
 * grid and then lets the agent walk round the wall.
 */
using System.Numerics;
using KnifeOrbit.Platform.Navigation;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Platform.Tests.Navigation;

/// <summary>The grid baked from a scene's real colliders when the scene loads.</summary>
[Collection("Runtime")]
public sealed class ColliderNavigationTests
{
    [Fact]
    public void SceneColliders_BakeGroundAndStaticObstacles_AndLeaveMovingAndTriggerCollidersOut()
    {
        NavigationAgent agent = null!;
        var runtime = new Runtime(new CodeSceneSource().Add("level", (rt, roots) =>
        {
            var floor = new SceneObject(rt, "Floor") { Layer = 8 };
            // Centre at -0.5 with a height of 1 puts the top of the floor at y = 0, the height of
            // the points probed below.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            var wall = new SceneObject(rt, "Wall");
            wall.Transform.Position = new Vector3(0, 1, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 12);
            var zone = new SceneObject(rt, "Zone");
            zone.Transform.Position = new Vector3(-6, 1, 0);
            var trigger = zone.AddComponent<SphereCollider>();
            trigger.Radius = 1.5f;
            trigger.IsTrigger = true;
            var crate = new SceneObject(rt, "Crate");
            crate.Transform.Position = new Vector3(6, 0.5f, 0);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<RigidBody>();
            var enemy = new SceneObject(rt, "Enemy");
            enemy.Transform.Position = new Vector3(-8, 0, 0);
            var body = enemy.AddComponent<CapsuleCollider>();
            body.Center = new Vector3(0, 1, 0);
            agent = enemy.AddComponent<NavigationAgent>();
            roots.AddRange([floor, wall, zone, crate, enemy]);
        }));
        var world = new NavigationWorld(rt => new ColliderNavigationGeometry(rt));
        runtime.Install(new PhysicsWorld(), world);
        runtime.LoadSceneNow(0);
        var grid = world.Grid!;

        // The first three points lie at the agent, in the trigger and in the crate. The wall
        // covers z from -6 to 6, and the floor ends at x = 10.
        Assert.True(grid.IsWalkable(new Vector3(-8, 0, 0)));
        Assert.True(grid.IsWalkable(new Vector3(-6, 0, 0)));
        Assert.True(grid.IsWalkable(new Vector3(6, 0, 0)));
        Assert.False(grid.IsWalkable(new Vector3(0, 0, 3)));
        Assert.False(grid.IsWalkable(new Vector3(11, 0, 0)));

        var goal = new Vector3(8, 0, 0);
        Assert.True(agent.SetDestination(goal));
        for (var i = 0; i < 60 * 12; i++)
        {
            runtime.Frame(1 / 60f);
            var p = agent.Transform.Position;
            // The wall's faces are at x = ±0.5 and z = ±6, so the agent has to keep about 0.2 away
            // from them in every frame.
            Assert.False(MathF.Abs(p.X) < 0.7f && MathF.Abs(p.Z) < 6.2f, $"agent at {p} is in the wall");
        }

        Assert.True(Vector3.Distance(agent.Transform.Position, goal) < 1e-3f);
    }
}
