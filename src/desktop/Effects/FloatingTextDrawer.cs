using System.Numerics;
using KnifeOrbit.Desktop.UI;
using KnifeOrbit.Platform.Effects;
using KnifeOrbit.Platform.Rendering;
using KnifeOrbit.Platform.UI;
using Raylib_cs;

namespace KnifeOrbit.Desktop.Effects;

/// <summary>
/// Draws the floating texts over the 3D view in the UI's font, each centred on the screen point of its world
/// position and scaled like the UI; texts behind the camera are skipped.
/// </summary>
internal sealed class FloatingTextDrawer
{
    private readonly List<FloatingTexts> sets = [];
    private readonly Dictionary<string, byte[]> bytes = [];

    public void Draw(Runtime runtime, Camera camera, int width, int height)
    {
        sets.Clear();
        runtime.FindAll(sets);
        if (sets.Count == 0)
        {
            return;
        }

        var font = UIRenderer.Font;
        font.Load();
        var scale = ScreenRect.ScaleFor(new Vector2(width, height));
        var eye = camera.Transform;
        var focal = height * 0.5f / MathF.Tan(camera.VerticalFieldOfViewFor(width / (float)Math.Max(height, 1)) * 0.5f * MathUtil.Deg2Rad);
        foreach (var set in sets)
        {
            for (var i = 0; i < set.Count; i++)
            {
                var label = set.Get(i);
                var d = label.Position - eye.Position;
                var depth = Vector3.Dot(d, eye.Forward);
                if (depth < 0.1f || label.Color.A <= 0f)
                {
                    continue;
                }

                // The view is left-handed: the camera's +X is to the right of the screen.
                var x = (width * 0.5f) + (Vector3.Dot(d, eye.Right) / depth * focal);
                var y = (height * 0.5f) - (Vector3.Dot(d, eye.Up) / depth * focal);
                var utf8 = Utf8(label.Text);
                var size = set.FontSize * scale * label.Scale;
                var w = font.Measure(utf8, size);
                var at = new Vector2(MathF.Round(x - (w * 0.5f)), MathF.Round(y - (size * 0.5f)));
                var offset = MathF.Max(1f, MathF.Round(size / 14f));
                font.Draw(utf8, at + new Vector2(offset, offset), size, new Color(0, 0, 0, (int)(140 * label.Color.A)));
                font.Draw(utf8, at, size, Colors.ToColor(label.Color));
            }
        }
    }

    private byte[] Utf8(string text)
    {
        if (!bytes.TryGetValue(text, out var b))
        {
            if (bytes.Count > 256)
            {
                bytes.Clear();
            }

            b = UIFont.Bytes(text);
            bytes[text] = b;
        }

        return b;
    }
}
