/*
 * Pins down when routines resume, in what order, and what ends them. Each test builds a world with
 * World, which leaves it at frame 1, then starts iterators on the owner probe and steps the
 * runtime. Steps writes the frame count into the class's journal at each resume, so the expected
 * strings state the exact frame of every step. The last tests compare delayed calls with iterators
 * and check that stopped routines stay stopped when others start after them. A WaitingCount of
 * zero shows that nothing is left queued.
 */
using System.Collections;

using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Core;

[Collection("Runtime")]
public sealed class RoutineTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this list starts empty. It holds
    /// only what Steps writes; the probe gets a separate list for its lifecycle entries.
    /// </summary>
    private readonly List<string> journal = [];
    private Probe? owner;

    private TestWorld World()
    {
        var world = new TestWorld((rt, roots) =>
        {
            var o = TestWorld.Object(rt, "owner");
            owner = (Probe)o.AddComponent(new Probe { Journal = [] });
            roots.Add(o);
        });
        world.Frames(1);
        return world;
    }

    /// <summary>
    /// Takes a function, not a wait, so it is asked again at every step and a test can hand back
    /// the same object or a new one. With a count of n it writes n steps and then an end entry,
    /// once the last wait is over.
    /// </summary>
    private IEnumerator Steps(Func<IWait?> wait, int count)
    {
        for (var i = 0; i < count; i++)
        {
            journal.Add($"step{i}@{owner!.Time.FrameCount}");
            yield return wait();
        }

        journal.Add($"end@{owner!.Time.FrameCount}");
    }

    [Fact]
    public void FirstStep_RunsInsideTheStartCall_AndAOneFrameWaitEndsNextFrame()
    {
        var world = World();
        owner!.StartRoutine(Steps(() => Wait.NextFrame, 2));
        Assert.Equal(["step0@1"], journal);
        world.Frames(2);
        Assert.Equal(["step0@1", "step1@2", "end@3"], journal);
    }

    [Theory]
    [InlineData(1f / 60f, 0.5, 30)]
    [InlineData(0.1f, 0.25, 3)]
    [InlineData(0.02f, 0.0, 1)]
    public void SecondsWait_EndsInTheFirstFrameWithEnoughGameTime_NeverInTheFrameItBegan(float dt, double seconds, int frames)
    {
        var world = World();
        var wait = new WaitForSeconds(seconds);
        var began = owner!.Time.FrameCount;
        owner.StartRoutine(Steps(() => wait, 1));
        // Runs one frame short of the expected number, so the wait is seen still pending before
        // the next frame ends it. With 0.1 s frames and a 0.25 s wait, two frames give 0.2 s and
        // the third is enough; a wait of zero still takes one frame.
        for (var i = 0; i < frames - 1; i++)
        {
            world.Runtime.Frame(dt);
        }

        Assert.Single(journal);
        world.Runtime.Frame(dt);
        Assert.Equal($"end@{began + frames}", journal[1]);
    }

    [Fact]
    public void WaitObjects_CanBeYieldedManyTimes()
    {
        var world = World();
        var wait = new WaitForSeconds(0.04);
        owner!.StartRoutine(Steps(() => wait, 3));
        world.Frames(6);
        // Each yield of the shared object times a new 0.04 s, two frames here, so three waits use
        // up all six frames.
        Assert.Equal(["step0@1", "step1@3", "step2@5", "end@7"], journal);
    }

    [Fact]
    public void PhysicsStepWait_ResumesAfterTheNextPhysicsStep_EndOfFrameWaitAtTheEndOfThisFrame()
    {
        var world = World();
        owner!.StartRoutine(Steps(() => Wait.NextPhysicsStep, 1));
        owner.StartRoutine(Steps(() => Wait.EndOfFrame, 2));
        Assert.Equal(["step0@1", "step0@1"], journal);

        // Outside a frame: the end-of-frame wait ends at the end of the next frame that runs.
        world.Runtime.Frame(0.01f); // no physics step is due yet
        Assert.Equal(["step0@1", "step0@1", "step1@2"], journal);
        world.Runtime.Frame(0.01f);
        // The second 0.01 s makes a physics step due, so both routines finish in frame 3.
        Assert.Equal(["step0@1", "step0@1", "step1@2", "end@3", "end@3"], journal);
    }

    [Fact]
    public void Routines_EndWhenTheObjectIsDeactivated_ButNotWhenTheComponentIsDisabled()
    {
        var world = World();
        owner!.StartRoutine(Steps(() => Wait.NextFrame, 100));
        owner.Enabled = false;
        world.Frames(2);
        // The first step ran in the start call and two more in the frames after it, although the
        // component was disabled.
        Assert.Equal(3, journal.Count);

        // Switched off and on with no frame between: the deactivation alone ends the routine, and
        // activating does not bring it back.
        owner.Object.SetActive(false);
        owner.Object.SetActive(true);
        world.Frames(2);
        Assert.Equal(3, journal.Count);
        Assert.Equal(0, world.Runtime.Routines.WaitingCount);
    }

    [Fact]
    public void StoppingOneRoutine_LeavesTheOthers_AndStoppingAllEndsEveryOne()
    {
        var world = World();
        var first = owner!.StartRoutine(Steps(() => Wait.NextFrame, 100));
        var middle = owner.StartRoutine(Steps(() => Wait.NextFrame, 100));
        var last = owner.StartRoutine(Steps(() => Wait.NextFrame, 100));
        owner.StopRoutine(middle);
        world.Frames(1);
        Assert.True(first.IsRunning && last.IsRunning && !middle.IsRunning);
        // Three first steps, then one more from each of the two routines still running.
        Assert.Equal(5, journal.Count);

        owner.StopAllRoutines();
        Assert.False(first.IsRunning || last.IsRunning);
        world.Frames(2);
        Assert.Equal(5, journal.Count);

        var again = owner.StartRoutine(Steps(() => Wait.NextFrame, 1));
        world.Frames(1);
        Assert.False(again.IsRunning);
        Assert.Equal(["step0@1", "step0@1", "step0@1", "step1@2", "step1@2", "step0@4", "end@5"], journal);
    }

    [Fact]
    public void ThrowingRoutine_IsLoggedAndEnds()
    {
        var world = World();
        owner!.StartRoutine(Failing());
        world.Frames(3);
        // Exactly one error after three frames shows that the routine is not resumed again once it
        // has thrown.
        var error = Assert.Single(world.Log.At(LogLevel.Error));
        Assert.Contains("routine broke", error.Text, StringComparison.Ordinal);
        Assert.Contains("owner", error.Text, StringComparison.Ordinal);

        static IEnumerator Failing()
        {
            // Yielding first moves the throw out of the StartRoutine call and into a later frame.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }

    [Fact]
    public void Waits_ResumeInTheOrderTheyBeganWaiting()
    {
        var world = World();
        var order = new List<int>();
        owner!.StartRoutine(Tagged(1, 0.05));
        owner.StartRoutine(Tagged(2, 0.01));
        owner.StartRoutine(Tagged(3, 0.03));
        // One long frame covers all three waits, so the order comes from when they began and not
        // from their lengths.
        world.Frames(1, dt: 0.1f);
        Assert.Equal([1, 2, 3], order);

        IEnumerator Tagged(int id, double seconds)
        {
            yield return new WaitForSeconds(seconds);
            order.Add(id);
        }
    }

    [Theory]
    [InlineData(1f / 60f, 0.5)]
    [InlineData(0.1f, 0.25)]
    [InlineData(0.02f, 0.0)]
    public void DelayedCall_ComesInTheFrameOfTheIteratorItStandsFor_InTheOrderOfTheirWaits(float dt, double seconds)
    {
        var world = World();
        var order = new List<string>();
        owner!.StartRoutine(Iterator());
        owner.StartRoutineAfter(seconds, order, static o => o.Add("delayed"));
        owner.StartRoutine(Iterator());
        // The cap on frames turns a call that never comes into a failed assertion instead of an
        // endless loop.
        for (var i = 0; i < 100 && order.Count < 3; i++)
        {
            world.Runtime.Frame(dt);
        }

        Assert.Equal(["iterator", "delayed", "iterator"], order);
        Assert.Equal(0, world.Runtime.Routines.WaitingCount);

        IEnumerator Iterator()
        {
            yield return new WaitForSeconds(seconds);
            order.Add("iterator");
        }
    }

    [Fact]
    public void ReusedRecords_NeverResumeARoutineStoppedWhileItWaited()
    {
        var world = World();
        var calls = new List<string>();
        var other = (Probe)TestWorld.Object(world.Runtime, "other").AddComponent(new Probe { Journal = [] });
        world.Runtime.Spawn(other.Object);
        world.Frames(1);

        // Stopped while waiting: its record and steps go back only when the queue drops them.
        owner!.StartRoutineAfter(0.1, calls, static c => c.Add("stopped"));
        owner.StartRoutineUnheld(Steps(() => Wait.NextFrame, 3));
        // Deactivating the owner stops both of its routines while they are still queued; the frame
        // after it lets the queue drop them before new ones start.
        owner.Object.SetActive(false);
        world.Frames(1);
        for (var i = 0; i < 4; i++)
        {
            // Delays of 0, 0.05, 0.1 and 0.15 s make the calls come in the order of i.
            other.StartRoutineAfter(0.05 * i, (calls, i), static s => s.calls.Add($"call{s.i}"));
        }

        world.Frames(20);
        Assert.Equal(["call0", "call1", "call2", "call3"], calls);
        // Only the first step, run inside the start call, was written; a wrongly resumed iterator
        // would add a second entry.
        Assert.Single(journal);
        Assert.Equal(0, world.Runtime.Routines.WaitingCount);
    }
}
