namespace KnifeOrbit.Platform.UI;

/// <summary>
/// Keeps a band along the top of the screen for the HUD: while it is active, labels pinned to the world
/// (<see cref="WorldAnchor"/>) that would reach into the band are not shown, rather than slide under the HUD.
/// </summary>
public sealed class ReservedBand : Component
{
    [Setting]
    private float top = 180f;

    /// <summary>Height of the band in reference pixels (of a 1280 × 720 screen), from the top edge.</summary>
    public float Top
    {
        get => top;
        set => top = value;
    }
}
