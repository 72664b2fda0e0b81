using System.Numerics;

namespace KnifeOrbit.Platform.UI;

/// <summary>
/// A UI element's rectangle. Anchors (fractions of the parent rectangle, origin top left, y downwards) give a
/// reference point or, where min and max differ, a stretched span; size and position are in pixels of the
/// 1280 × 720 reference screen and scale with the window.
/// </summary>
public sealed class ScreenRect : Component, IScreenArea
{
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    [Setting]
    private Vector2 anchorMin = new(0.5f, 0.5f);

    [Setting]
    private Vector2 anchorMax = new(0.5f, 0.5f);

    [Setting]
    private Vector2 pivot = new(0.5f, 0.5f);

    [Setting]
    private Vector2 position;

    [Setting]
    private Vector2 size = new(100, 100);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>Offset of the pivot from the anchor point, in reference pixels.</summary>
    public Vector2 Position
    {
        get => position;
        set => position = value;
    }

    /// <summary>Size in reference pixels; on a stretched axis, what is added to the anchors' span.</summary>
    public Vector2 Size
    {
        get => size;
        set => size = value;
    }

    public Vector2 ScreenCenter => GetScreenRect().Center;

    /// <summary>Reference pixels to screen pixels: the smaller of the two axis ratios, so the layout always fits.</summary>
    public static float ScaleFor(Vector2 screenSize) =>
        MathF.Max(0.01f, MathF.Min(screenSize.X / ReferenceResolution.X, screenSize.Y / ReferenceResolution.Y));

    /// <summary>
    /// The scale of what a thumb must reach, such as the joystick: like <see cref="ScaleFor"/>, but measured
    /// against the screen's shorter side in a narrow or portrait window, where the layout scale would shrink it
    /// below a usable size.
    /// </summary>
    public static float TouchScaleFor(Vector2 screenSize) =>
        MathF.Max(ScaleFor(screenSize), MathF.Min(screenSize.X, screenSize.Y) / ReferenceResolution.Y);

    /// <summary>Places the rectangle on the current screen (the runtime's <see cref="InputState.ScreenSize"/>).</summary>
    public PixelRect GetScreenRect() => GetScreenRect(Input.ScreenSize);

    public PixelRect GetScreenRect(Vector2 screenSize)
    {
        var scale = ScaleFor(screenSize);
        var parentObject = Transform.Parent?.Object;
        var parentRect = FindParentRect(out var parentRectOwner) is { } p
            ? p.GetScreenRect(screenSize)
            : new PixelRect(0, 0, screenSize.X, screenSize.Y);
        if (parentObject is not null && parentObject == parentRectOwner
            && parentObject.GetComponent<HorizontalLayout>() is { IsActive: true } layout)
        {
            return layout.Place(this, parentRect, scale);
        }

        return Place(parentRect, scale);
    }

    /// <summary>Anchors, pivot, position and size applied to a given parent rectangle.</summary>
    public PixelRect Place(PixelRect parent, float scale)
    {
        var aMin = parent.Min + (parent.Size * anchorMin);
        var aMax = parent.Min + (parent.Size * anchorMax);
        var rectSize = (aMax - aMin) + (size * scale);
        var pivotPoint = Vector2.Lerp(aMin, aMax, pivot) + (position * scale);
        var min = pivotPoint - (rectSize * pivot);
        return new PixelRect(min.X, min.Y, rectSize.X, rectSize.Y);
    }

    private ScreenRect? FindParentRect(out SceneObject? owner)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<ScreenRect>() is { } rect)
            {
                owner = t.Object;
                return rect;
            }

            if (t.Object.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        owner = null;
        return null;
    }
}
