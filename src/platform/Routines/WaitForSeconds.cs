namespace KnifeOrbit.Platform.Routines;

/// <summary>Resumes in the first frame in which game time has advanced by at least the given seconds.</summary>
public sealed class WaitForSeconds : IWait
{
    public WaitForSeconds(double seconds)
    {
        Seconds = seconds;
    }

    public WaitKind Kind => WaitKind.Seconds;

    public double Seconds { get; }
}
