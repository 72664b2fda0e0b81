using System.Globalization;
using System.Numerics;
using KnifeOrbit.Desktop.Ui;
using KnifeOrbit.Platform.Shell;
using KnifeOrbit.Platform.UI;
using Raylib_cs;

namespace KnifeOrbit.Desktop.Shell;

/// <summary>
/// Draws the window's own layer over the game: the pause menu on a dimmed view, and the frame rate in the top
/// right corner when the settings ask for it. Texts are turned into bytes once per distinct text.
/// </summary>
internal sealed class ShellOverlay
{
    private static readonly Color shade = new(6, 8, 14, 150);
    private static readonly Color panel = new(24, 28, 40, 235);
    private static readonly Color panelEdge = new(120, 140, 190, 255);
    private static readonly Color selectedRow = new(70, 100, 170, 255);
    private static readonly Color text = new(240, 242, 248, 255);
    private static readonly Color dimText = new(175, 185, 205, 255);
    private static readonly Color refused = new(255, 110, 100, 255);
    private static readonly Color track = new(70, 76, 96, 255);
    private static readonly Color fill = new(120, 200, 255, 255);

    private readonly UiFont font = new();
    private readonly Dictionary<string, byte[]> bytes = new(StringComparer.Ordinal);
    private int shownFps = -1;
    private string fpsText = string.Empty;

    public void Unload()
    {
        font.Unload();
        bytes.Clear();
    }

    public void Draw(PauseMenu menu, int width, int height)
    {
        font.Load();
        var screen = new Vector2(width, height);
        if (menu.IsOpen)
        {
            DrawMenu(menu, screen);
        }

        if (menu.Settings.ShowFrameRate)
        {
            DrawFrameRate(screen);
        }
    }

    private void DrawMenu(PauseMenu menu, Vector2 screen)
    {
        var page = menu.Page;
        var layout = menu.Layout;
        layout.Place(screen, page.Items.Count);
        var size = layout.FontSize;
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, shade);
        var p = layout.Panel;
        var box = new Rectangle(p.X, p.Y, p.Width, p.Height);
        Raylib.DrawRectangleRounded(box, 0.06f, 8, panel);
        Raylib.DrawRectangleRoundedLinesEx(box, 0.06f, 8, 2f, panelEdge);

        var title = layout.Title;
        DrawCentred(page.Title, title, size * 1.25f, text);
        for (var i = 0; i < page.Items.Count; i++)
        {
            var item = page.Items[i];
            var row = layout.Row(i);
            if (i == page.Selected)
            {
                Raylib.DrawRectangleRounded(new Rectangle(row.X, row.Y, row.Width, row.Height), 0.3f, 6, selectedRow);
            }

            if (!item.HasValue)
            {
                DrawCentred(item.Label, row, size, text);
                continue;
            }

            DrawText(item.Label, new Vector2(row.X + (size * 0.6f), Middle(row, size)), size, text);
            var value = item.ValueText;
            var valueWidth = font.Measure(Bytes(value), size);
            var shake = item.Shake * size;
            DrawText(value, new Vector2(row.X + row.Width - valueWidth - (size * 0.6f) + shake, Middle(row, size)), size, item.IsShaking ? refused : dimText);
            if (item.Kind == MenuItemKind.Slider)
            {
                DrawSlider(layout.SliderTrack(i), item.Amount, size);
            }
        }
    }

    private static void DrawSlider(PixelRect bar, float amount, float size)
    {
        Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width, bar.Height), 1f, 6, track);
        Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width * amount, bar.Height), 1f, 6, fill);
        Raylib.DrawCircleV(new Vector2(bar.X + (bar.Width * amount), bar.Y + (bar.Height / 2f)), size * 0.35f, text);
    }

    private void DrawFrameRate(Vector2 screen)
    {
        var fps = Raylib.GetFPS();
        if (fps != shownFps)
        {
            shownFps = fps;
            fpsText = string.Create(CultureInfo.InvariantCulture, $"{fps} fps");
        }

        var size = MathF.Max(Text.MinPixelSize + 2f, 20f * ScreenRect.ScaleFor(screen));
        var w = font.Measure(Bytes(fpsText), size);
        var at = new Vector2(screen.X - w - (size * 0.8f), size * 0.5f);
        Raylib.DrawRectangle((int)(at.X - (size * 0.3f)), (int)(at.Y - (size * 0.15f)), (int)(w + (size * 0.6f)), (int)(size * 1.3f), new Color(0, 0, 0, 140));
        DrawText(fpsText, at, size, text);
    }

    private static float Middle(PixelRect row, float size) => row.Y + ((row.Height - size) / 2f);

    private void DrawCentred(string value, PixelRect box, float size, Color color)
    {
        var w = font.Measure(Bytes(value), size);
        DrawText(value, new Vector2(box.X + ((box.Width - w) / 2f), Middle(box, size)), size, color);
    }

    private void DrawText(string value, Vector2 at, float size, Color color) =>
        font.Draw(Bytes(value), new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, color);

    private byte[] Bytes(string value)
    {
        if (!bytes.TryGetValue(value, out var b))
        {
            if (bytes.Count > 256)
            {
                bytes.Clear();
            }

            b = UiFont.Bytes(value);
            bytes[value] = b;
        }

        return b;
    }
}
