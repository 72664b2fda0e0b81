/*
 * Guards the frame loop against garbage: once warmed up, 300 frames with fifty components and a
 * hundred waiting routines must allocate no managed memory. The test runs the world first so that
 * one-time allocations fall outside the measurement, then compares the thread's allocation counter
 * before and after. Each Ticker counts in three frame phases and keeps two endless routines
 * waiting, one on time and one on moments of the frame.
 */
using System.Collections;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Core;

[Collection("Runtime")]
public sealed class SteadyStateTests
{
    [Fact]
    public void FramesWithMomentsAndWaitingRoutines_AllocateNothing()
    {
        var world = new TestWorld((rt, roots) =>
        {
            for (var i = 0; i < 50; i++)
            {
                roots.Add(TestWorld.Object(rt, $"worker{i}", new Ticker()));
            }
        });
        world.Frames(120, dt: 1f / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Frames(300, dt: 1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // All 420 frames last 7 s, in which the tenth-second routine can resume only about 70
        // times, so passing 100 proves that the other routine ran too.
        Assert.True(world.Runtime.FindFirst<Ticker>()!.Resumes > 100);
    }

    private sealed class Ticker : Component
    {
        /// <summary>
        /// Shared by all workers, since a new wait object in each round would itself be allocated
        /// inside the measured frames.
        /// </summary>
        private static readonly WaitForSeconds Tenth = new(0.1);

        public int Resumes { get; private set; }

        public int Frames { get; private set; }

        protected internal override void BeforeFirstFrame()
        {
            StartRoutine(EveryTenth());
            StartRoutine(EveryFrameAndStep());
        }

        protected internal override void EveryFrame() => Frames++;

        protected internal override void EveryPhysicsStep() => Frames++;

        protected internal override void AfterEveryFrame() => Frames++;

        private IEnumerator EveryTenth()
        {
            while (true)
            {
                yield return Tenth;
                Resumes++;
            }
        }

        private IEnumerator EveryFrameAndStep()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                yield return Wait.NextPhysicsStep;
                yield return Wait.EndOfFrame;
                Resumes++;
            }
        }
    }
}
