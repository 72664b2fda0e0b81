namespace KnifeOrbit.Platform.Physics;

/// <summary>What the step's walks over every body do with one, kept apart from the body so that it is read without it.</summary>
[Flags]
internal enum BodyRole : byte
{
    None = 0,

    /// <summary>Out of the world with no build waiting: placing it has nothing to do.</summary>
    PassedBySync = 1,

    /// <summary>Not a dynamic body in the world: the step never moves its object.</summary>
    NotWrittenBack = 2,
}
