namespace KnifeOrbit.Platform.Routines;

/// <summary>What a frame routine yields to say when it resumes. Wait objects hold no per-use state.</summary>
public interface IWait
{
    WaitKind Kind { get; }

    /// <summary>Seconds of game time, for <see cref="WaitKind.Seconds"/>.</summary>
    double Seconds { get; }
}
