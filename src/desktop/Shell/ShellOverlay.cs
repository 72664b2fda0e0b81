using System.Globalization;
using System.Numerics;
using KnifeOrbit.Desktop.UI;
using KnifeOrbit.Platform.Shell;
using KnifeOrbit.Platform.UI;
using Raylib_cs;

namespace KnifeOrbit.Desktop.Shell;

/// <summary>
/// Draws the window's own layer over the game: the pause menu on a dimmed view, and the frame rate in the bottom
/// right corner when the settings ask for it. Texts are turned into bytes once per distinct text.
/// </summary>
internal sealed class ShellOverlay
{
    private static readonly Color shade = new(6, 8, 14, 150);
    private static readonly Color panel = new(24, 28, 40, 250);
    private static readonly Color panelEdge = new(120, 140, 190, 255);
    private static readonly Color selectedRow = new(70, 100, 170, 255);
    private static readonly Color text = new(240, 242, 248, 255);
    private static readonly Color dimText = new(175, 185, 205, 255);
    private static readonly Color refused = new(255, 110, 100, 255);
    private static readonly Color track = new(70, 76, 96, 255);
    private static readonly Color fill = new(120, 200, 255, 255);
    private static readonly Color lightShade = new(6, 8, 14, 70);
    private static readonly Color lockedText = new(120, 128, 148, 255);
    private static readonly Color markLit = new(255, 210, 64, 255);
    private static readonly Color markUnlit = new(70, 76, 96, 255);
    private static readonly Color stationOpen = new(70, 120, 210, 255);
    private static readonly Color stationLocked = new(52, 56, 70, 255);
    private static readonly Color path = new(150, 160, 190, 160);

    // The same letters as the scene's UI: one font, loaded once.
    private readonly UIFont font = UIRenderer.Font;
    private readonly Dictionary<string, byte[]> bytes = new(StringComparer.Ordinal);
    private int shownFps = -1;
    private string fpsText = string.Empty;

    /// <summary>Forgets the texts' bytes; the shared font goes with the scene's UI (<see cref="UIRenderer.Unload"/>).</summary>
    public void Unload() => bytes.Clear();

    public void Draw(PauseMenu menu, FrontMenu? front, int width, int height)
    {
        font.Load();
        var screen = new Vector2(width, height);
        if (front?.IsOpen == true)
        {
            DrawFront(front, screen);
        }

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
        menu.Layout.Place(screen, menu.Page);
        DrawList(menu.Page, menu.Layout, screen, shade);
    }

    private void DrawFront(FrontMenu front, Vector2 screen)
    {
        var page = front.Page;
        // Lays the page out as the pointer sees it.
        front.ItemAt(default, screen);
        switch (page.Style)
        {
            case MenuPageStyle.Stations:
                DrawStations(page, front.Stations, screen);
                break;
            case MenuPageStyle.Showcase:
                // The list on the left over a light shade; the right half shows the scene from the host's view.
                DrawList(page, front.Layout, screen, lightShade);
                if (page.Caption?.Invoke() is { Length: > 0 } caption)
                {
                    var left = screen.X * FrontMenu.ShowcaseListShare;
                    var size = front.Layout.FontSize;
                    DrawCentred(caption, new PixelRect(left, screen.Y - (size * 3f), screen.X - left, size * 2f), size, text);
                }

                break;
            default:
                // The title over the live level: a light shade, so that the level shows through.
                DrawList(page, front.Layout, screen, ReferenceEquals(page, front.Title) ? lightShade : shade);
                break;
        }
    }

    private void DrawStations(MenuPage page, StationLayout layout, Vector2 screen)
    {
        var size = layout.FontSize;
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, shade);
        var p = layout.Panel;
        var box = new Rectangle(p.X, p.Y, p.Width, p.Height);
        Raylib.DrawRectangleRounded(box, 0.03f, 8, panel);
        Raylib.DrawRectangleRoundedLinesEx(box, 0.03f, 8, 2f, panelEdge);
        DrawCentred(page.Title, layout.Title, size * 1.5f, text);
        if (page.Caption?.Invoke() is { Length: > 0 } caption)
        {
            DrawCentred(caption, layout.Caption, size, dimText);
        }

        for (var i = 0; i < layout.HeadingCount; i++)
        {
            var heading = layout.Heading(i);
            DrawText(layout.HeadingName(i), new Vector2(heading.X, Middle(heading, size)), size, dimText);
        }

        // The path first, under the stations: along each line, and from the end of a line to the next line's start.
        var previous = -1;
        for (var i = 0; i < page.Items.Count; i++)
        {
            if (!layout.IsStation(i))
            {
                continue;
            }

            if (previous >= 0)
            {
                var (from, to) = (layout.Centre(previous), layout.Centre(i));
                var width = MathF.Max(2f, size * 0.18f);
                if (layout.Line(previous) == layout.Line(i))
                {
                    Raylib.DrawLineEx(from, to, width, path);
                }
                else
                {
                    // From a line's end round to the next line's start: down, back along under the marks, down.
                    var turn = layout.Heading(layout.Line(i)).Y - (size * 0.3f);
                    Raylib.DrawLineEx(from, new Vector2(from.X, turn), width, path);
                    Raylib.DrawLineEx(new Vector2(from.X, turn), new Vector2(to.X, turn), width, path);
                    Raylib.DrawLineEx(new Vector2(to.X, turn), to, width, path);
                }
            }

            previous = i;
        }

        var r = layout.Radius;
        for (var i = 0; i < page.Items.Count; i++)
        {
            var item = page.Items[i];
            var cell = layout.Cell(i);
            var open = item.IsEnabled;
            if (!layout.IsStation(i))
            {
                var buttonBox = new Rectangle(cell.X, cell.Y, cell.Width, cell.Height);
                Raylib.DrawRectangleRounded(buttonBox, 0.3f, 6, i == page.Selected ? selectedRow : track);
                DrawCentred(item.Label, cell, size, text);
                continue;
            }

            var centre = layout.Centre(i);
            if (i == page.Selected)
            {
                Raylib.DrawCircleV(centre, r + MathF.Max(3f, size * 0.25f), text);
            }

            Raylib.DrawCircleV(centre, r, open ? stationOpen : stationLocked);
            if (open)
            {
                DrawCentred(item.Label, new PixelRect(centre.X - r, centre.Y - r, 2f * r, 2f * r), size * 1.1f, text);
            }
            else
            {
                var lockSize = r * 1.1f;
                SpritePainter.Draw(Sprites.Lock, new Rectangle(centre.X - (lockSize / 2f), centre.Y - (lockSize / 2f), lockSize, lockSize), lockedText, 0f);
            }

            var icons = item.Icons;
            var iconSize = size * 1.2f;
            var iconsLeft = centre.X - (icons.Count * iconSize / 2f);
            var iconsTop = centre.Y + r + (size * 0.3f);
            for (var k = 0; k < icons.Count; k++)
            {
                var at = new Rectangle(iconsLeft + (k * iconSize) + (iconSize * 0.08f), iconsTop, iconSize * 0.84f, iconSize * 0.84f);
                SpritePainter.Draw(icons[k].Sprite, at, icons[k].Lit() ? markLit : markUnlit, 0f);
            }

            if (item.Detail is { Length: > 0 } detail)
            {
                DrawCentred(detail, new PixelRect(cell.X, iconsTop + iconSize, cell.Width, size * 1.2f), size * 0.8f, open ? dimText : lockedText);
            }
        }
    }

    private void DrawList(MenuPage page, MenuLayout layout, Vector2 screen, Color backdrop)
    {
        var size = layout.FontSize;
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, backdrop);
        var p = layout.Panel;
        var box = new Rectangle(p.X, p.Y, p.Width, p.Height);
        Raylib.DrawRectangleRounded(box, 0.06f, 8, panel);
        Raylib.DrawRectangleRoundedLinesEx(box, 0.06f, 8, 2f, panelEdge);

        var title = layout.Title;
        if (page.Style != MenuPageStyle.Showcase && page.Caption?.Invoke() is { Length: > 0 } caption)
        {
            // A line under the title (what a key binding did): the title moves up to make room.
            var half = title.Height / 2f;
            DrawCentred(page.Title, new PixelRect(title.X, title.Y, title.Width, half), size * 1.25f, text);
            // Smaller where the panel is narrow, but never below the smallest text.
            var captionSize = size * 0.75f;
            var wide = font.Measure(Bytes(caption), captionSize);
            if (wide > title.Width)
            {
                captionSize = MathF.Max(MenuLayout.MinFontSize, captionSize * title.Width / wide);
            }

            DrawCentred(caption, new PixelRect(title.X, title.Y + half, title.Width, half), MathF.Max(MenuLayout.MinFontSize, captionSize), dimText);
        }
        else
        {
            DrawCentred(page.Title, title, size * 1.25f, text);
        }

        for (var i = 0; i < page.Items.Count; i++)
        {
            var item = page.Items[i];
            var row = layout.Row(i);
            if (i == page.Selected)
            {
                Raylib.DrawRectangleRounded(new Rectangle(row.X, row.Y, row.Width, row.Height), 0.3f, 6, selectedRow);
            }

            // A showcase's choices line up on the left, with their lines on the right; other buttons are centred,
            // with their detail (a shop's level and price) centred under the label.
            if (item.Kind == MenuItemKind.Action && page.Style != MenuPageStyle.Showcase)
            {
                var withDetail = layout.HasDetailLines && item.HasDetail;
                DrawCentred(item.Label, withDetail ? layout.LabelLine(i) : row, size, item.IsEnabled ? text : lockedText);
                if (withDetail && item.Detail is { Length: > 0 } detail)
                {
                    // Smaller than the label but not below the UI's smallest text, and never wider than its row.
                    var line = layout.DetailLine(i);
                    var detailSize = MathF.Max(size * MenuLayout.DetailTextShare, MathF.Min(Text.MinPixelSize, size));
                    var detailWidth = font.Measure(Bytes(detail), detailSize);
                    if (detailWidth > line.Width)
                    {
                        detailSize *= line.Width / detailWidth;
                    }

                    var shaken = new PixelRect(line.X + (item.Shake * size), line.Y, line.Width, line.Height);
                    DrawCentred(detail, shaken, detailSize, item.IsShaking ? refused : dimText);
                }

                continue;
            }

            if (item.Kind == MenuItemKind.Action)
            {
                // A choice with a line of its own: the label on the left, the line on the right.
                DrawText(item.Label, new Vector2(row.X + (size * 0.6f), Middle(row, size)), size, item.IsEnabled ? text : lockedText);
                var line = item.Detail;
                var lineSize = size * 0.75f;
                var lineWidth = font.Measure(Bytes(line), lineSize);
                var shake = item.Shake * size;
                DrawText(line, new Vector2(row.X + row.Width - lineWidth - (size * 0.6f) + shake, Middle(row, lineSize)), lineSize, item.IsShaking ? refused : dimText);
                continue;
            }

            DrawText(item.Label, new Vector2(row.X + (size * 0.6f), Middle(row, size)), size, text);
            var value = item.ValueText;
            var valueWidth = font.Measure(Bytes(value), size);
            var refusedShake = item.Shake * size;
            DrawText(value, new Vector2(row.X + row.Width - valueWidth - (size * 0.6f) + refusedShake, Middle(row, size)), size, item.IsShaking ? refused : dimText);
            if (item.Kind == MenuItemKind.Slider)
            {
                DrawSlider(layout.SliderTrack(i), item.Amount, size);
            }
        }
    }

    private static void DrawSlider(PixelRect bar, float amount, float size)
    {
        Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width, bar.Height), 1f, 6, track);
        // The amount is a fraction of the track and is not clamped here: on a bar 200 wide, 0.25
        // fills 50 pixels and centres the knob on that point.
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
        // The bottom right corner: the top of the screen is the HUD's (the progress bar and its star, the coins).
        var at = new Vector2(screen.X - w - (size * 0.8f), screen.Y - (size * 1.6f));
        Raylib.DrawRectangle((int)(at.X - (size * 0.3f)), (int)(at.Y - (size * 0.15f)), (int)(w + (size * 0.6f)), (int)(size * 1.3f), new Color(0, 0, 0, 140));
        DrawText(fpsText, at, size, text);
    }

    private static float Middle(PixelRect row, float size) => row.Y + ((row.Height - size) / 2f);

    private void DrawCentred(string value, PixelRect box, float size, Color color)
    {
        var w = font.Measure(Bytes(value), size);
        DrawText(value, new Vector2(box.X + ((box.Width - w) / 2f), Middle(box, size)), size, color);
    }

    /// <summary>
    /// Whole-pixel positions keep the filtered glyphs from blurring across neighbouring pixels.
    /// </summary>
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

            b = UIFont.Bytes(value);
            bytes[value] = b;
        }

        return b;
    }
}
