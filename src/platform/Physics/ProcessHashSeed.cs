using System.Runtime.CompilerServices;

namespace KnifeOrbit.Platform.Physics;

/// <summary>
/// Pins the seed of <see cref="HashCode"/>, which the runtime draws at random for every process. Jitter2 keeps its
/// broad-phase pairs in an open-addressed set placed by <see cref="HashCode.Combine{T1, T2}"/>, and its solver
/// takes new contacts in the order of that set's slots; with a random seed the same game settles a stack of
/// bodies differently in every process, and a recording replays only in the process that made it.
/// </summary>
public static class ProcessHashSeed
{
    /// <summary>The seed every process uses once pinned.</summary>
    public const uint Value = 0x9E3779B9;

    /// <summary>
    /// Pins the seed; returns false when this runtime keeps it elsewhere (hashes then stay per process). Call it
    /// first thing in <c>Main</c>: a hash taken before the pin no longer matches one taken after it, so a hashed
    /// collection filled before would lose its keys.
    /// </summary>
    public static bool Pin()
    {
        try
        {
            Seed(default) = Value;
            return true;
        }
        catch (MissingFieldException)
        {
            return false;
        }
    }

    // The field is read-only by declaration only: it is set once, in the type's initializer, and read through
    // memory by code compiled before it is known; code compiled after the pin sees the pinned value.
    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint Seed(HashCode owner);
}
