using KnifeOrbit.Platform;

namespace KnifeOrbit.Game.Framework;

/// <summary>Walks the <see cref="MonoCached"/> update lists at the three per-frame moments.</summary>
public sealed class UpdateManager : Component
{
    protected override void Created() => Time.TargetFrameRate = 60;

    protected override void EveryFrame()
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

    protected override void EveryPhysicsStep()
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

    protected override void AfterEveryFrame()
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
