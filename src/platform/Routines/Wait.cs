/*
 * The scheduler copies a yielded wait's kind and timing into the routine's own record, so one
 * shared instance can serve many routines at once.
 */
namespace KnifeOrbit.Platform.Routines;

/// <summary>The shared waits that carry no duration.</summary>
public static class Wait
{
    public static readonly IWait NextFrame = new Simple(WaitKind.Frame);
    public static readonly IWait NextPhysicsStep = new Simple(WaitKind.PhysicsStep);
    public static readonly IWait EndOfFrame = new Simple(WaitKind.EndOfFrame);

    public static WaitForSeconds Seconds(double seconds) => new(seconds);

    private sealed class Simple(WaitKind kind) : IWait
    {
        public WaitKind Kind { get; } = kind;

        /// <summary>
        /// Not read for the kinds made here.
        /// </summary>
        public double Seconds => 0;
    }
}
