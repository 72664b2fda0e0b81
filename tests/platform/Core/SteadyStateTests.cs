/*
 * Checks that a warmed-up runtime allocates no memory on the frame path. Each test first runs
 * enough frames for pools and lists to grow, then measures 300 more with AllocatedOver and expects
 * exactly zero bytes. A counter on the component then proves that the routines really ran, since
 * idle frames would pass as well. Components used here must not allocate themselves, or they would
 * spoil the measurement.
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

        Assert.Equal(0, AllocatedOver(world, 300));
        // The 420 frames make 7 seconds, room for about 70 tenth-second waits, so passing 100
        // needs the other routine to resume too.
        Assert.True(world.Runtime.FindFirst<Ticker>()!.Resumes > 100);
    }

    [Fact]
    public void RoutinesStartedAndEndedEveryFrame_AllocateNothingOnceTheirRecordsAreKept()
    {
        var world = new TestWorld((rt, roots) => roots.Add(TestWorld.Object(rt, "starter", new Starter())));
        world.Frames(60, dt: 1f / 60f);

        Assert.Equal(0, AllocatedOver(world, 300));
        Assert.True(world.Runtime.FindFirst<Starter>()!.Calls > 250);
    }

    /// <summary>The bytes this thread allocates over that many frames of 1/60 s.</summary>
    private static long AllocatedOver(TestWorld world, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Frames(frames, dt: 1f / 60f);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Every frame: a delayed call a few frames ahead, and hand-written steps it keeps for use again.</summary>
    private sealed class Starter : Component
    {
        private readonly Stack<TwoFrames> spare = new();

        public int Calls { get; set; }

        protected internal override void EveryFrame()
        {
            // The component travels as the state argument, so the static lambda captures nothing
            // and needs no closure.
            StartRoutineAfter(0.05, this, static s => s.Calls++);
            // A finished iterator is taken from the stack if there is one; new ones are made only
            // until enough are in circulation.
            StartRoutineUnheld((spare.TryPop(out var kept) ? kept : new TwoFrames(spare)).Again());
        }

        private sealed class TwoFrames(Stack<TwoFrames> spare) : IEnumerator
        {
            private int left;

            public object? Current => Wait.NextFrame;

            /// <summary>
            /// Must be called before each reuse, because a finished run leaves the counter at -1.
            /// </summary>
            public TwoFrames Again()
            {
                left = 2;
                return this;
            }

            /// <summary>
            /// Returns true twice, then puts itself back on the stack and returns false. From that
            /// moment another start may take it, so nothing may go on using it for the old run.
            /// </summary>
            public bool MoveNext()
            {
                if (left-- > 0)
                {
                    return true;
                }

                spare.Push(this);
                return false;
            }

            public void Reset() => throw new NotSupportedException();
        }
    }

    private sealed class Ticker : Component
    {
        /// <summary>
        /// Shared by every ticker, so yielding it creates no new wait object.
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
            // One round passes through three kinds of wait and counts once, which keeps each of
            // their queues busy during the measurement.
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
