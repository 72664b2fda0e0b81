using System.Numerics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Platform.UI;

/// <summary>
/// Pins its object's <see cref="ScreenRect"/> to where a point of the world shows on the screen, so a label
/// (a hint painted in the level) stays over its place as the camera moves. The rectangle's anchors are put at
/// the screen's top left, its pivot at the point; behind the camera, or reaching into the top band an active
/// <see cref="ReservedBand"/> keeps for the HUD, it is moved off the screen.
/// </summary>
public sealed class WorldAnchor : Component
{
    private static readonly Vector2 offScreen = new(-100000, -100000);

    [Setting]
    private Vector3 point;

    private ScreenRect? rect;
    private Camera? camera;
    private ReservedBand? band;

    /// <summary>The world point the rectangle follows.</summary>
    public Vector3 Point
    {
        get => point;
        set => point = value;
    }

    protected internal override void BeforeFirstFrame()
    {
        rect = GetComponent<ScreenRect>();
        if (rect is not null)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
        }

        Place();
    }

    protected internal override void AfterEveryFrame() => Place();

    private void Place()
    {
        if (rect is null)
        {
            return;
        }

        // The main camera can change with the scene's objects; look for it again once it is gone.
        if (!Exists(camera))
        {
            camera = Camera.MainOf(Runtime);
            if (camera is null)
            {
                return;
            }
        }

        if (!Exists(band) || !band.IsActive)
        {
            band = FindFirst<ReservedBand>();
        }

        var screen = camera.WorldToScreenPoint(point);
        var at = new Vector2(screen.X, screen.Y) / ScreenRect.ScaleFor(Input.ScreenSize);
        var clearTop = band is { IsActive: true } ? band.Top : float.NegativeInfinity;
        var rectTop = at.Y - (rect.Pivot.Y * rect.Size.Y);
        rect.Position = screen.Z > 0.1f && rectTop >= clearTop ? at : offScreen;
    }
}
