namespace KnifeOrbit.Game.Framework;

/// <summary>Walks the <see cref="MonoCached"/> update lists at the three per-frame moments.</summary>
public sealed class UpdateManager : Component
{
    protected override void Created()
    {
        Time.TargetFrameRate = 60;
        MonoCached.ForgetOtherRuntimes(Runtime);
    }

    protected override void EveryFrame() => WalkCustomUpdates();

    protected override void EveryPhysicsStep() => WalkCustomFixedUpdates();

    protected override void AfterEveryFrame() => WalkCustomLateUpdates();

    internal void WalkCustomUpdates() => Walk<UpdateCall>(MonoCached.customUpdates);

    internal void WalkCustomFixedUpdates() => Walk<FixedUpdateCall>(MonoCached.customFixedUpdates);

    internal void WalkCustomLateUpdates() => Walk<LateUpdateCall>(MonoCached.customLateUpdates);

    /// <summary>
    /// Walks the live list: entries added or removed by the calls take effect within this walk. The try block
    /// spans the loop rather than each call, which keeps the loop tight; a failure resumes after the entry.
    /// The call is a struct type parameter, so each walk is compiled with its call inlined.
    /// </summary>
    private void Walk<TCall>(List<MonoCached> list)
        where TCall : struct, ICall
    {
        var call = default(TCall);
        var i = 0;
        MonoCached? current = null;
        while (true)
        {
            try
            {
                for (; i < list.Count; i++)
                {
                    current = list[i];
                    call.Call(current);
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

    private interface ICall
    {
        void Call(MonoCached entry);
    }

    private readonly struct UpdateCall : ICall
    {
        public void Call(MonoCached entry) => entry.CallCustomUpdate();
    }

    private readonly struct FixedUpdateCall : ICall
    {
        public void Call(MonoCached entry) => entry.CallCustomFixedUpdate();
    }

    private readonly struct LateUpdateCall : ICall
    {
        public void Call(MonoCached entry) => entry.CallCustomLateUpdate();
    }
}
