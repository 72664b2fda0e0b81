using KnifeOrbit.Platform;

namespace KnifeOrbit.Game.Framework;

/// <summary>Walks the <see cref="MonoCached"/> update lists at the three per-frame moments.</summary>
public sealed class UpdateManager : Component
{
    protected override void Created() => Time.TargetFrameRate = 60;

    protected override void EveryFrame() => WalkCustomUpdates();

    protected override void EveryPhysicsStep() => WalkCustomFixedUpdates();

    protected override void AfterEveryFrame() => WalkCustomLateUpdates();

    internal void WalkCustomUpdates()
    {
        var list = MonoCached.customUpdates;
        // The list is live: entries added or removed by the calls take effect within this walk.
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            try
            {
                entry.CallCustomUpdate();
            }
            catch (Exception e)
            {
                Runtime.ReportFailure(entry, e);
            }
        }
    }

    internal void WalkCustomFixedUpdates()
    {
        var list = MonoCached.customFixedUpdates;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            try
            {
                entry.CallCustomFixedUpdate();
            }
            catch (Exception e)
            {
                Runtime.ReportFailure(entry, e);
            }
        }
    }

    internal void WalkCustomLateUpdates()
    {
        var list = MonoCached.customLateUpdates;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            try
            {
                entry.CallCustomLateUpdate();
            }
            catch (Exception e)
            {
                Runtime.ReportFailure(entry, e);
            }
        }
    }
}
