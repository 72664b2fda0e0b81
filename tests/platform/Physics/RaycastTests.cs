/*
 * Checks PhysicsWorld.Raycast against one small scene: which collider a ray reports, at what point
 * and distance, and what it passes through. Scene stacks a trigger zone over a crate over the
 * ground, so a single downward ray from y = 5 can tell layer masks, lengths and triggers apart.
 */
using System.Numerics;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Physics;

[Collection("Runtime")]
public sealed class RaycastTests
{
    /// <summary>Ground on layer 8 (top at y = 0); a crate on layer 0 from y = 1 to 2; a trigger zone from y = 3 to 4.</summary>
    private static TestWorld Scene() => new TestWorld((r, roots) =>
    {
        roots.Add(Bodies.Ground(r));
        var crate = Bodies.At(r, "Crate", new Vector3(0, 1.5f, 0));
        crate.Box(Vector3.One);
        roots.Add(crate);
        var zone = Bodies.At(r, "Zone", new Vector3(0, 3.5f, 0));
        zone.Box(Vector3.One, trigger: true);
        roots.Add(zone);
    }, new PhysicsWorld());

    /// <summary>
    /// A mask has one bit for each layer: 256 is bit 8, the ground; 1 is bit 0, the crate; 2 is bit
    /// 1, where nothing lies. The ground is 5 units below the origin, so a length of 4.9 just
    /// misses it.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.AllLayers, 10f, "Crate", 2f)]
    [InlineData(256, 10f, "Ground", 0f)]
    [InlineData(1, 10f, "Crate", 2f)]
    [InlineData(2, 10f, null, 0f)]
    [InlineData(256, 4.9f, null, 0f)]
    [InlineData(256, float.PositiveInfinity, "Ground", 0f)]
    public void Ray_SeesOnlyTheLayersOfItsMask_WithinItsLength(int mask, float length, string? expected, float height)
    {
        var world = Scene();

        // The direction has length 2, yet the expected distances are in world units: 3 to the
        // crate's top, 5 to the ground. The direction's length must not scale them.
        var found = world.Runtime.Services.Get<PhysicsWorld>().Raycast(new Vector3(0, 5, 0), new Vector3(0, -2, 0), out var hit, length, mask);

        Assert.Equal(expected is not null, found);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.Collider!.Name);
            Assert.Equal(height, hit.Point.Y, 0.001f);
            Assert.Equal(5f - height, hit.Distance, 0.001f);
            Assert.Equal(Vector3.UnitY, hit.Normal);
        }
    }

    [Fact]
    public void Ray_PassesThroughTriggers_AndCollidersHoldingItsOrigin()
    {
        var world = Scene();
        var physics = world.Runtime.Services.Get<PhysicsWorld>();

        // From inside the trigger zone and from inside the crate.
        Assert.True(physics.Raycast(new Vector3(0, 3.5f, 0), -Vector3.UnitY, out var fromZone));
        Assert.Equal("Crate", fromZone.Collider!.Name);
        Assert.True(physics.Raycast(new Vector3(0, 1.5f, 0), -Vector3.UnitY, out var fromCrate));
        Assert.Equal("Ground", fromCrate.Collider!.Name);

        // Sideways through the zone only.
        Assert.False(physics.Raycast(new Vector3(-5, 3.5f, 0), Vector3.UnitX, out _));
    }

    [Fact]
    public void Ray_WithNoDirection_HitsNothing()
    {
        var world = Scene();

        Assert.False(world.Runtime.Services.Get<PhysicsWorld>().Raycast(new Vector3(0, 5, 0), Vector3.Zero, out var hit));
        // After a miss the hit holds no collider, so callers can test either the result or the
        // hit.
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void Ray_SeesAColliderWhereItsObjectWasMoved()
    {
        var world = Scene();
        world.Runtime.FindByPath("Crate")!.Transform.Position = new Vector3(6, 0.5f, 0);
        // A frame runs between the move and the rays, so that the physics world can take up the
        // new position.
        world.Frames(1);

        var physics = world.Runtime.Services.Get<PhysicsWorld>();
        Assert.True(physics.Raycast(new Vector3(6, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Crate", hit.Collider!.Name);
        // The crate's old place must be empty: the ray now goes through to the ground.
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Ground", hit.Collider!.Name);
    }
}
