namespace KnifeOrbit.Platform.UI;

/// <summary>
/// Lays the child rectangles of its object out in a row, centred in the object's rectangle, in child order;
/// inactive children and children being destroyed take no place.
/// </summary>
public sealed class HorizontalLayout : Component
{
    [Setting]
    private float spacing = 10;

    public float Spacing
    {
        get => spacing;
        set => spacing = value;
    }

    /// <summary>The rectangle of one child: its own size, at its place in the row, centred vertically.</summary>
    public PixelRect Place(ScreenRect child, PixelRect parent, float scale)
    {
        var total = 0f;
        var before = 0f;
        var count = 0;
        var seen = false;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var o = t.GetChild(i).Object;
            if (!TakesPlace(o) || o.GetComponent<ScreenRect>() is not { } r)
            {
                continue;
            }

            var w = r.Size.X * scale;
            if (count > 0)
            {
                total += spacing * scale;
                if (!seen)
                {
                    before += spacing * scale;
                }
            }

            if (r == child)
            {
                seen = true;
            }
            else if (!seen)
            {
                before += w;
            }

            total += w;
            count++;
        }

        var width = child.Size.X * scale;
        var height = child.Size.Y * scale;
        var x = parent.X + ((parent.Width - total) / 2f) + before;
        var y = parent.Y + ((parent.Height - height) / 2f);
        return new PixelRect(x, y, width, height);
    }

    private static bool TakesPlace(SceneObject o) => o.ActiveSelf && !o.IsDestroyRequested && !o.IsDestroyed;
}
