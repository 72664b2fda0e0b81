namespace KnifeOrbit.Platform.Core;

/// <summary>
/// Where a scene object or a component stands in its life; both go through the same states, in this order.
/// <see cref="Lifecycle"/> makes every change, and debug builds check that each follows the one before.
/// </summary>
public enum LifeState
{
    /// <summary>Made, but not part of the scene yet: a component not created, an object not brought to life.</summary>
    New,

    /// <summary>In the scene: a component's created moment has run.</summary>
    Live,

    /// <summary>Destruction has been asked for and takes effect at the end of the frame; until then it works.</summary>
    DestroyRequested,

    /// <summary>The end-of-frame destruction is switching it off: deactivation handlers run now.</summary>
    Destroying,

    /// <summary>Destruction has taken effect: it tests absent, and using it fails.</summary>
    Destroyed,
}
