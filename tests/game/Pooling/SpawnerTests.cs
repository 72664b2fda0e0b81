/*
 * Runs a Spawner beside an ObjectPooler for a minute of simulated time and checks where the
 * spawned objects end up relative to the spawner. It reads the positions from the runtime's object
 * list afterwards.
 */
using System.Numerics;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Pooling;

[Collection("Runtime")]
public sealed class SpawnerTests
{
    [Fact]
    public void SpawnedObjects_LandOnWholeOffsetsFromMinusThreeToTwo_InTheSpawnersUprightPlane()
    {
        var origin = new Vector3(10, 20, 30);
        Pool PoolOf(string tag) => new() { template = new CodeTemplate(tag, _ => { }), nameAsTag = true };
        var pools = new List<Pool> { PoolOf("1"), PoolOf("2"), PoolOf("3") };
        var cubes = new PoolGroup { groupTag = "cubes", poolsInGroup = [new WeightedPool { weight = 1, pool = pools[0] }] };
        var world = new TestWorld(new CodeSceneSource().Add("demo", (rt, roots) =>
        {
            roots.Add(TestWorld.Object(rt, "Pooler", new ObjectPooler { pools = pools, poolGroups = [cubes] }));
            var spawner = TestWorld.Object(rt, "Spawner", new Spawner());
            spawner.Transform.Position = origin;
            roots.Add(spawner);
        }));

        world.Seconds(60);

        var offsets = world.Runtime.Objects
            .Where(o => o.Name is "1" or "2" or "3")
            .Select(o => o.Transform.Position - origin)
            .ToList();
        // Enough spawns make the range check below dependable: with six equally likely values per
        // axis, 100 draws miss a given end with a chance of (5/6)^100, about one in 80 million.
        Assert.True(offsets.Count > 100, $"{offsets.Count} spawns");
        Assert.All(offsets, o =>
        {
            Assert.Equal(0f, o.Z);
            Assert.Equal(MathF.Round(o.X), o.X);
            Assert.Equal(MathF.Round(o.Y), o.Y);
        });
        // Both ends of the range are drawn, and nothing beyond them.
        Assert.Equal((-3f, 2f), (offsets.Min(o => o.X), offsets.Max(o => o.X)));
        Assert.Equal((-3f, 2f), (offsets.Min(o => o.Y), offsets.Max(o => o.Y)));
    }
}
