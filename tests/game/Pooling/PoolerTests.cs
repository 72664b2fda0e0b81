/*
 * Checks how an ObjectPooler registers pools and then hands out and takes back their objects,
 * using a small scene built in code. PoolOf makes a pool definition, and Scene puts a pooler
 * holding such pools and groups into a TestWorld. The tests spawn and return through the pooler,
 * then read the objects, the log and the runtime's object count. Where a return is delayed, the
 * test moves simulated time forward through the world.
 */
using System.Numerics;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Pooling;

/// <summary>
/// xUnit runs the classes of one named collection one after another, so these tests do not overlap
/// with others in "Runtime".
/// </summary>
[Collection("Runtime")]
public sealed class PoolerTests
{
    /// <summary>
    /// With nameAsTag set, the template's name is the key to spawn by and tag plays no part; clear
    /// it to register the pool under tag. The template lifts its object one unit, which lets a test
    /// tell where the parent stands.
    /// </summary>
    private static Pool PoolOf(string templateName, bool nameAsTag = true, string tag = "", bool autoReturn = false) => new()
    {
        template = new CodeTemplate(templateName, o => o.Transform.LocalPosition = new Vector3(0, 1, 0)),
        nameAsTag = nameAsTag,
        poolTag = tag,
        autoReturn = autoReturn,
    };

    /// <summary>
    /// The scene callback fills pooler while the TestWorld constructor runs, so the pooler is ready
    /// on return and can spawn before any frame has passed.
    /// </summary>
    private static (TestWorld World, ObjectPooler Pooler) Scene(List<Pool> pools, List<PoolGroup>? groups = null, int seed = 1)
    {
        ObjectPooler? pooler = null;
        var world = new TestWorld(
            new CodeSceneSource().Add("pool", (rt, roots) =>
            {
                pooler = new ObjectPooler { pools = pools, poolGroups = groups ?? [] };
                var o = TestWorld.Object(rt, "Pooler", pooler);
                // Keeping the pooler away from the origin makes the holder's placement visible: a
                // holder at local zero would put a new instance at (5, 1, 0) instead of (0, 1, 0).
                o.Transform.LocalPosition = new Vector3(5, 0, 0);
                roots.Add(o);
            }),
            seed);
        return (world, pooler!);
    }

    [Fact]
    public void FirstSpawn_MakesTheHolderAndAnInstanceNamedLikeItsTemplate_ThenReturnedOnesAreReusedOldestFirst()
    {
        var (world, pooler) = Scene([PoolOf("Bullet", nameAsTag: true, tag: "ignored")]);

        var a = pooler.SpawnObject("Bullet");
        var b = pooler.SpawnObject("Bullet");
        var holder = pooler.Transform.Find("BulletPool");
        Assert.NotNull(holder);
        Assert.Equal("Bullet", a.Name);
        Assert.Same(holder, a.Transform.Parent);
        // The holder keeps its world placement (the origin) when it goes under the pooler.
        Assert.Equal(new Vector3(0, 1, 0), a.Transform.Position);
        Assert.NotSame(a, b);

        // Returned in the reverse of their spawn order, so getting b before a below shows that the
        // queue goes by time of return.
        pooler.ReturnObject(b, "Bullet");
        pooler.ReturnObject(a, "Bullet");
        pooler.ReturnObject(b, "Bullet");
        Assert.False(a.ActiveSelf);
        Assert.Same(b, pooler.SpawnObject("Bullet", new Vector3(1, 2, 3)));
        Assert.True(b.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.Same(a, pooler.SpawnObject("Bullet"));
        Assert.Equal(2, holder!.ChildCount);
        // b was handed back twice but queued once: with the queue empty, the next spawn makes a third.
        var c = pooler.SpawnObject("Bullet");
        Assert.NotSame(b, c);
        Assert.Equal(3, holder.ChildCount);
        Assert.Empty(world.Log.Entries);
    }

    [Fact]
    public void ANewInstance_StartsInItsTemplatesActiveState_AReusedOneActive()
    {
        var pool = PoolOf("Spark");
        pool.template = new CodeTemplate("Spark", o => o.SetActive(false));
        var (_, pooler) = Scene([pool]);

        var spark = pooler.SpawnObject("Spark");
        Assert.False(spark.ActiveSelf);
        // From here the object comes out of the queue, and that path activates it whatever state
        // its template gave it.
        pooler.ReturnObject(spark, "Spark");
        Assert.True(pooler.SpawnObject("Spark").ActiveSelf);
    }

    [Fact]
    public void MissingPoolTag_LogsTheError_ThenFailsWithoutMakingAnything()
    {
        var (world, pooler) = Scene([PoolOf("Bullet")]);
        // Counted once the scene is built, so a higher number later would mean that a failed spawn
        // had left a holder or an instance behind.
        var objects = world.Runtime.Objects.Count;

        Assert.Throws<KeyNotFoundException>(() => pooler.SpawnObject("Rocket"));
        Assert.Throws<KeyNotFoundException>(() => pooler.SpawnRandomObject("nope"));

        // The texts are compared letter for letter and in order, so a change of wording in the
        // pooler has to be made here too.
        Assert.Equal(["Threse is no pool with pooltag == Rocket", "Threse is no poolgroup with grouptag == nope"],
            world.Log.Entries.Select(e => e.Text));
        Assert.Equal(objects, world.Runtime.Objects.Count);
    }

    [Fact]
    public void DelayedReturn_IsNeverCancelled_AndAutoReturnBringsInstancesBack()
    {
        var (world, pooler) = Scene([PoolOf("Knife"), PoolOf("Poof", autoReturn: true)]);
        world.Frames(1);
        var knife = pooler.SpawnObject("Knife");
        // Due at 2 seconds. The knife goes back by hand at 1 and is spawned again at once, yet the
        // old schedule still runs and has taken it back by 2.05, in the middle of its second use.
        pooler.DelayedReturnObject(knife, "Knife", 2);
        world.Seconds(1);
        pooler.ReturnObject(knife, "Knife");
        Assert.Same(knife, pooler.SpawnObject("Knife"));
        world.Seconds(1.05);
        Assert.False(knife.ActiveSelf);

        var poof = pooler.SpawnObject("Poof");
        // The pool's delay is left at its default; the checks at 0.95 and 1.05 seconds after the
        // spawn place it at about one second.
        world.Seconds(0.95);
        Assert.True(poof.ActiveSelf);
        world.Seconds(0.1);
        Assert.False(poof.ActiveSelf);
        Assert.Empty(world.Log.Entries);
    }

    [Fact]
    public void DestroyedObjects_FailClearlyInTheScheduledReturn_AndLeaveTheQueueUsable()
    {
        var (world, pooler) = Scene([PoolOf("Bullet")]);
        world.Frames(1);
        var doomed = pooler.SpawnObject("Bullet");
        pooler.DelayedReturnObject(doomed, "Bullet", 0.1f);
        // The object is gone when its return falls due, so the return throws outside the test's
        // own calls and shows up as an error in the log.
        world.Runtime.Destroy(doomed);
        world.Seconds(0.2);
        Assert.Contains(world.Log.At(LogLevel.Error), e => e.Text.Contains(nameof(MissingObjectException), StringComparison.Ordinal));

        // This spawn works only if the failed return put nothing in the queue.
        var idle = pooler.SpawnObject("Bullet");
        pooler.ReturnObject(idle, "Bullet");
        world.Runtime.Destroy(idle);
        world.Frames(1);
        // The destroyed object is still queued. This spawn takes it out and throws; the queue is
        // then empty, so the next spawn makes a new instance.
        Assert.Throws<MissingObjectException>(() => pooler.SpawnObject("Bullet"));
        Assert.True(SceneEntity.Exists(pooler.SpawnObject("Bullet")));
    }

    [Fact]
    public void Groups_ListTheirMembersTags_RandomDrawIgnoresWeights_WeightedDrawFollowsThem()
    {
        var first = PoolOf("A");
        var second = PoolOf("B");
        var even = new PoolGroup { groupTag = "even", poolsInGroup = [new() { weight = 1, pool = first }, new() { weight = 1, pool = second }] };
        var skewed = new PoolGroup { groupTag = "skewed", poolsInGroup = [new() { weight = 0, pool = first }, new() { weight = 5, pool = second }] };
        var empty = new PoolGroup { groupTag = "empty" };
        var (world, pooler) = Scene([first, second], [even, skewed, empty], seed: 42);

        var random = Draws(() => pooler.SpawnRandomObject("skewed"));
        var weightedEven = Draws(() => pooler.SpawnWeightedRandomObject("even")!);
        var weightedSkewed = Draws(() => pooler.SpawnWeightedRandomObject("skewed")!);

        Assert.InRange(random, 0.45, 0.55);
        // These shares fit a whole number drawn from 0 up to and including the total, with the
        // first member winning while the number is not above its weight. Weights 1 and 1 give the
        // draws 0, 1 and 2, two of them for the first: 2/3. Weights 0 and 5 give six draws, one
        // for the first: 1/6, so a member of weight 0 still turns up.
        Assert.InRange(weightedEven, 0.62, 0.71);
        Assert.InRange(weightedSkewed, 0.13, 0.2);
        Assert.Equal(2, even.totalWeight);
        // With no members the plain draw has nothing to index and throws, while the weighted one
        // meets a total of 0, logs and returns null, so its callers must check the result.
        Assert.Throws<ArgumentOutOfRangeException>(() => pooler.SpawnRandomObject("empty"));
        Assert.Null(pooler.SpawnWeightedRandomObject("empty"));
        Assert.Contains("Return null with 0 weight. Maybe weight are not assigned.", world.Log.Entries.Select(e => e.Text));

        // Gives the share of draws that produced A. Each object goes back at once, so one instance
        // per pool serves all 3000 draws, and its name works as the return tag because both pools
        // use nameAsTag.
        double Draws(Func<SceneObject> spawn)
        {
            var firsts = 0;
            const int n = 3000;
            for (var i = 0; i < n; i++)
            {
                var o = spawn();
                firsts += o.Name == "A" ? 1 : 0;
                pooler.ReturnObject(o, o.Name);
            }

            return firsts / (double)n;
        }
    }

    [Fact]
    public void AGroupRegisteredTwice_KeepsTheSumOfItsWeights_AndItsDraws()
    {
        var first = PoolOf("A");
        var second = PoolOf("B");
        var group = new PoolGroup { groupTag = "g", poolsInGroup = [new() { weight = 1, pool = first }, new() { weight = 3, pool = second }] };

        // One definition shared by the pooler of a scene and of the next one, as an asset is.
        Scene([first, second], [group]);
        var (_, pooler) = Scene([first, second], [group], seed: 42);

        // The second registration must arrive at 1 + 3 = 4 again and not add to the sum kept from
        // the first. With 8 the first member would win 2 of 9 draws, about 0.22, which is below
        // the range checked at the end.
        Assert.Equal(4, group.totalWeight);
        var firsts = 0;
        for (var i = 0; i < 2000; i++)
        {
            var o = pooler.SpawnWeightedRandomObject("g")!;
            firsts += o.Name == "A" ? 1 : 0;
            pooler.ReturnObject(o, o.Name);
        }

        // The first member wins its weight plus one of the five draws.
        Assert.InRange(firsts / 2000.0, 0.35, 0.45);
    }

    [Fact]
    public void DuplicateTags_StopRegistrationThere()
    {
        var later = PoolOf("C");
        // The second pool clashes through its tag A although its template is named Z. Registration
        // throws there, the error is logged, and C, which comes later in the list, is never
        // registered.
        var (world, pooler) = Scene([PoolOf("A"), PoolOf("Z", nameAsTag: false, tag: "A"), later]);
        Assert.Contains(world.Log.At(LogLevel.Error), e => e.Text.Contains(nameof(ArgumentException), StringComparison.Ordinal));
        Assert.Throws<KeyNotFoundException>(() => pooler.SpawnObject("C"));
    }

    [Fact]
    public void UnassignedPools_AreAddedWithAWarning_AndReachableAfterRegistration()
    {
        var orphan = PoolOf("Orphan", nameAsTag: false, tag: "Orphan");
        var group = new PoolGroup { groupTag = "g", poolsInGroup = [new() { weight = 1, pool = orphan }] };
        var (world, pooler) = Scene([], [group]);
        pooler.TryResolveUnassignedPools();
        // The whole log is compared, so start-up and the explicit call together may give this
        // warning just once.
        Assert.Equal(["There is Orphan pool in g pool group, but not in Pools! Added automatically."], world.Log.Entries.Select(e => e.Text));
        Assert.Contains(orphan, pooler.pools!);
    }
}
