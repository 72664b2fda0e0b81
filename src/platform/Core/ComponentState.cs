namespace KnifeOrbit.Platform;

/// <summary>Where a component stands in its life.</summary>
public enum ComponentState
{
    /// <summary>Made but not yet part of a live object.</summary>
    New,

    /// <summary>Its created moment has run.</summary>
    Created,

    /// <summary>Its before-first-frame moment has run.</summary>
    Started,

    /// <summary>Destruction has taken effect.</summary>
    Destroyed,
}
