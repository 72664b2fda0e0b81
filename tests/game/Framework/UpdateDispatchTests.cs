/*
 * Tests how UpdateManager calls the components registered in the static lists of MonoCached, and
 * what happens when those lists change during a walk. Scene builds a world of managers and Counter
 * components, and a Counter's During action switches objects on or off, or throws, from inside its
 * own update. The lists are shared by all worlds, so entries of several runtimes can stand in them
 * side by side, and the class runs in the "Runtime" collection to keep other such tests from
 * running at the same time.
 */
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Framework;

[Collection("Runtime")]
public sealed class UpdateDispatchTests
{
    /// <summary>
    /// The returned array is filled by the scene's builder and not by this method, so loading the
    /// scene again replaces its elements with the new counters.
    /// </summary>
    private static (TestWorld World, Counter[] Counters) Scene(int managers, int counters)
    {
        var made = new Counter[counters];
        var world = new TestWorld((rt, roots) =>
        {
            for (var i = 0; i < managers; i++)
            {
                roots.Add(TestWorld.Object(rt, "manager", new UpdateManager()));
            }

            for (var i = 0; i < counters; i++)
            {
                made[i] = new Counter();
                roots.Add(TestWorld.Object(rt, $"c{i}", made[i]));
            }
        });
        return (world, made);
    }

    /// <summary>
    /// Two managers double the calls: 3 frames with 2 managers give 6 of each kind. A frame of 0.02
    /// seconds brings exactly one fixed step, so one number serves all three moments.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void EachManagerWalksEveryList_OncePerMoment(int managers, int callsPerMoment)
    {
        var (world, counters) = Scene(managers, 2);
        world.Frames(3, dt: 0.02f);
        foreach (var c in counters)
        {
            Assert.Equal(3 * callsPerMoment, c.Updates);
            Assert.Equal(3 * callsPerMoment, c.FixedUpdates);
            Assert.Equal(3 * callsPerMoment, c.LateUpdates);
        }
    }

    [Fact]
    public void AManagerWalksOnlyTheEntriesOfItsOwnGame()
    {
        // The first world is never stepped again, so a count of 2 or more in its counters could
        // only come from the second world's manager.
        var (first, old) = Scene(1, 2);
        first.Frames(1, dt: 0.02f);
        var (second, fresh) = Scene(1, 1);
        second.Frames(2, dt: 0.02f);

        Assert.All(old, c => Assert.Equal(1, c.Updates));
        Assert.Equal(2, fresh[0].Updates);
    }

    [Fact]
    public void ManagerAsksForSixtyFramesPerSecond()
    {
        Assert.Equal(0, Scene(0, 0).World.Runtime.Time.TargetFrameRate);
        Assert.Equal(60, Scene(1, 0).World.Runtime.Time.TargetFrameRate);
    }

    [Fact]
    public void ComponentDeactivatedInItsOwnUpdate_LeavesTheLists_AndTheNextOneMissesOneCall()
    {
        var (world, c) = Scene(1, 3);
        // In frame two c0 leaves from index 0, c1 slides into its place and the walk goes on at
        // index 1, which is now c2. So c1 is called in frames one and three only.
        c[0].During = self =>
        {
            if (self.Updates == 2)
            {
                self.Object.SetActive(false);
            }
        };

        world.Frames(3, dt: 0.02f);

        Assert.Equal(2, c[0].Updates);
        Assert.Equal(2, c[1].Updates);
        Assert.Equal(3, c[2].Updates);
        Assert.DoesNotContain(c[0], MonoCached.customUpdates);
        Assert.DoesNotContain(c[0], MonoCached.customFixedUpdates);
        Assert.DoesNotContain(c[0], MonoCached.customLateUpdates);
    }

    // In its second update c1 switches another entry off: one before it shifts the list under the walk, so the
    // entry just behind c1 misses that walk; one behind it is simply not reached.
    [Theory]
    [InlineData(0, new[] { 2, 3, 2, 3 })]
    [InlineData(3, new[] { 3, 3, 3, 1 })]
    public void AnotherEntryDeactivatedDuringTheWalk_TakesEffectAtOnce(int target, int[] updates)
    {
        var (world, c) = Scene(1, 4);
        c[1].During = self =>
        {
            if (self.Updates == 2)
            {
                c[target].Object.SetActive(false);
            }
        };

        world.Frames(3, dt: 0.02f);

        Assert.Equal(updates, c.Select(x => x.Updates));
    }

    [Fact]
    public void ComponentActivatedDuringTheWalk_IsCalledInTheSameWalk()
    {
        var (world, c) = Scene(1, 2);
        // Switching off takes c1 out of the lists, and c0 puts it back during the walk. One call
        // in the only frame shows that the walk also reaches entries added after it began.
        c[1].Object.SetActive(false);
        c[0].During = self =>
        {
            if (self.Updates == 1)
            {
                c[1].Object.SetActive(true);
            }
        };

        world.Frames(1, dt: 0.02f);

        Assert.Equal(1, c[1].Updates);
    }

    [Fact]
    public void ListsHoldActiveComponentsOnly_AndGrowPastTheirReservation()
    {
        var (world, counters) = Scene(1, 1200);
        // Counts by runtime because the static list may still hold entries of worlds made by other
        // tests.
        Assert.Equal(1200, MonoCached.customUpdates.Count(e => e.Runtime == world.Runtime));
        world.Frames(1, dt: 0.02f);
        Assert.All(counters, c => Assert.Equal(1, c.Updates));

        // The copy is needed: the reload below runs the builder again, which puts the new counters
        // into this same array.
        var old = counters.ToArray();
        world.Runtime.Scenes.Load(0);
        world.Frames(1, dt: 0.02f);
        Assert.DoesNotContain(MonoCached.customUpdates, e => old.Contains(e));
    }

    [Fact]
    public void FailingEntry_IsReported_AndTheWalkGoesOn()
    {
        var (world, c) = Scene(1, 2);
        var log = world.Log;
        c[0].During = _ => throw new InvalidOperationException("broken update");
        world.Frames(1, dt: 0.02f);
        Assert.Equal(1, c[1].Updates);
        Assert.Contains(log.At(LogLevel.Error), e => e.Text.Contains("broken update", StringComparison.Ordinal));
    }
}
