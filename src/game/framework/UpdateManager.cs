using KnifeOrbit.Platform;

namespace KnifeOrbit.Game.Framework;

/// <summary>Walks the <see cref="MonoCached"/> update lists at the three per-frame moments.</summary>
public sealed class UpdateManager : Component
{
    protected override void Created() => Time.TargetFrameRate = 60;

    protected override void EveryFrame() => WalkCustomUpdates();

    protected override void EveryPhysicsStep() => WalkCustomFixedUpdates();

    protected override void AfterEveryFrame() => WalkCustomLateUpdates();

    internal void WalkCustomUpdates() => Walk(MonoCached.customUpdates, Moment.Update);

    internal void WalkCustomFixedUpdates() => Walk(MonoCached.customFixedUpdates, Moment.FixedUpdate);

    internal void WalkCustomLateUpdates() => Walk(MonoCached.customLateUpdates, Moment.LateUpdate);

    /// <summary>
    /// Walks the live list: entries added or removed by the calls take effect within this walk. The try block
    /// spans the loop rather than each call, which keeps the loop tight; a failure resumes after the entry.
    /// </summary>
    private void Walk(List<MonoCached> list, Moment moment)
    {
        var runtime = Runtime;
        var i = 0;
        MonoCached? current = null;
        while (true)
        {
            try
            {
                for (; i < list.Count; i++)
                {
                    current = list[i];

                    // The lists are per process; entries left by another game in it (a test's) are not ours to run.
                    if (current.Runtime != runtime)
                    {
                        continue;
                    }

                    switch (moment)
                    {
                        case Moment.Update:
                            current.CallCustomUpdate();
                            break;
                        case Moment.FixedUpdate:
                            current.CallCustomFixedUpdate();
                            break;
                        default:
                            current.CallCustomLateUpdate();
                            break;
                    }
                }

                return;
            }
            catch (Exception e)
            {
                Runtime.ReportFailure(current!, e);
                i++;
            }
        }
    }

    private enum Moment
    {
        Update,
        FixedUpdate,
        LateUpdate,
    }
}
