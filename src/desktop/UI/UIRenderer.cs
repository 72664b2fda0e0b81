/*
 * Paints one frame of UI with Raylib, back to front: each rectangle's image and then its text, the
 * focus ring, and last the held joysticks. Draw loads the font on first use, gathers the
 * rectangles from the UISystem and passes each to the helpers, which work in screen pixels. Text
 * is split and measured once, then cached at size 1 and scaled when drawn. The lists, cache, font
 * and text scale are static and unlocked, so calls must come one at a time from the thread that
 * owns the window.
 */
using System.Numerics;
using KnifeOrbit.Platform.UI;
using Raylib_cs;
using Image = KnifeOrbit.Platform.UI.Image;

namespace KnifeOrbit.Desktop.UI;

/// <summary>
/// Draws the screen-space UI of the scene over the 3D view: the canvases' images and texts in hierarchy
/// order, and the joystick while it is held.
/// </summary>
public static class UIRenderer
{
    /// <summary>
    /// A text that keeps changing, such as a counter, adds an entry for each new value; this limit
    /// bounds that growth.
    /// </summary>
    private const int MaxCachedTexts = 512;
    /// <summary>
    /// Corner size before the screen scale is applied: at scale 2 a corner is 32 pixels.
    /// </summary>
    private const float CornerRadius = 16f;

    private static readonly List<ScreenRect> rects = [];
    private static readonly List<Joystick> joysticks = [];
    /// <summary>
    /// Keyed by the raw text, markup included. Layouts hold widths at size 1, so one entry serves
    /// every font size, but they are valid only for the font that measured them.
    /// </summary>
    private static readonly Dictionary<string, RichTextLayout> layouts = [];
    private static readonly UIFont font = new();
    /// <summary>
    /// Set at the start of each Draw and read by DrawText.
    /// </summary>
    private static float textScale = 1f;
    private static readonly (float X, float Y)[] rimOffsets = [(-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1)];

    /// <summary>The UI's font, shared with the other overlays that write on screen.</summary>
    internal static UIFont Font => font;

    public static void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Must come before any text is laid out, since layouts are measured with this font. Once
        // loaded, the call returns at once.
        font.Load();
        var screen = new Vector2(screenWidth, screenHeight);
        var scale = ScreenRect.ScaleFor(screen);
        // A setting of 150 gives 1.5, and missing settings give 1. Only the letters grow, not the
        // boxes that hold them.
        textScale = (runtime.Services.Find<Platform.Settings.PlayerSettings>()?.TextScale ?? 100) / 100f;

        // Raylib queues shapes, and the culling state applies when the queue is drawn. What is
        // already queued must go out before the state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Without a UISystem nothing refills the list, so last frame's rectangles would be drawn
        // again if it weren't emptied here.
        rects.Clear();
        runtime.Services.Find<UISystem>()?.CollectRects(rects);
        foreach (var rect in rects)
        {
            var box = rect.GetScreenRect(screen);
            if (rect.GetComponent<Image>() is { Enabled: true } image)
            {
                var pressed = rect.GetComponent<Button>() is { } button && button.IsPressed;
                DrawImage(image, box, pressed, scale);
            }

            if (rect.GetComponent<Text>() is { Enabled: true } text && text.Value.Length > 0)
            {
                DrawText(text, box, scale);
            }
        }

        // Drawn after all rectangles, so no later element can cover the ring.
        if (runtime.Services.Find<UISystem>()?.FocusedButton?.GetComponent<ScreenRect>() is { } focused)
        {
            DrawFocus(focused.GetScreenRect(screen), scale);
        }

        joysticks.Clear();
        runtime.FindAll(joysticks);
        foreach (var stick in joysticks)
        {
            DrawJoystick(stick);
        }

        // Sends the UI's own shapes while culling is still off; only then is it turned back on for
        // what follows.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Frees the font; the next draw loads it again.</summary>
    public static void Unload()
    {
        font.Unload();
        // The cached widths were measured with the font just freed, so they go with it.
        layouts.Clear();
    }

    /// <summary>
    /// Settles the rectangle first (square, then flip), then the colour, then draws the sprite
    /// whole or clipped to its fill.
    /// </summary>
    private static void DrawImage(Image image, PixelRect box, bool pressed, float scale)
    {
        var r = new Rectangle(box.X, box.Y, box.Width, box.Height);
        if (image.PreserveAspect)
        {
            // Takes the largest centred square: a 200 by 100 box becomes 100 by 100, moved 50 to
            // the right.
            var side = MathF.Min(r.Width, r.Height);
            r = new Rectangle(r.X + ((r.Width - side) / 2f), r.Y + ((r.Height - side) / 2f), side, side);
        }

        // A turn about the vertical axis narrows the picture, so an animator can flip a UI element like a card.
        var flip = MathF.Abs(image.Transform.Right.X);
        if (flip < 0.999f)
        {
            // Nearly edge-on, the picture would be under half a pixel wide, so it is left out.
            if (r.Width * flip < 0.5f)
            {
                return;
            }

            // Narrows about the middle: at a 60 degree turn flip is 0.5, so a width of 100 becomes
            // 50 and the left edge moves in by 25.
            r = new Rectangle(r.X + (r.Width * (1f - flip) / 2f), r.Y, r.Width * flip, r.Height);
        }

        var c = image.Color;
        if (pressed)
        {
            c = new Rgba(c.R * 0.78f, c.G * 0.78f, c.B * 0.78f, c.A);
        }

        if (c.A <= 0f)
        {
            return;
        }

        if (image.Type == ImageType.Filled)
        {
            var amount = image.FillAmount;
            if (amount <= 0f)
            {
                return;
            }

            // The sprite is drawn at full size and clipped, so its shape isn't squeezed as the
            // amount changes. At 0.25 a 200 pixel bar shows 50 pixels, from the left or, with
            // origin 1, from 150 onwards.
            var w = r.Width * amount;
            var x = image.FillOrigin == 1 ? r.X + r.Width - w : r.X;
            // The extra row makes up for rounding the top edge down, which could otherwise cut off
            // the bottom.
            WindowCanvas.BeginScissorMode((int)MathF.Floor(x), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(w), (int)MathF.Ceiling(r.Height) + 1);
            SpritePainter.Draw(image.Sprite, r, Colors.ToColor(c), CornerRadius * scale);
            Raylib.EndScissorMode();
            return;
        }

        SpritePainter.Draw(image.Sprite, r, Colors.ToColor(c), CornerRadius * scale);
    }

    private static void DrawText(Text text, PixelRect box, float scale)
    {
        var layout = Layout(text.Value);
        var size = text.PixelSize(scale) * textScale;
        var lineHeight = size * 1.2f;
        // The last line has no gap below it: three lines at size 20 take 3 * 24 - 4 = 68 pixels,
        // which keeps centred and bottom-aligned blocks true.
        var blockHeight = (layout.Lines.Count * lineHeight) - (lineHeight - size);
        // Alignment values run row by row through a grid of three columns: 5 gives column 2 and
        // row 1, the right edge at middle height.
        var column = (int)text.Alignment % 3;
        var row = (int)text.Alignment / 3;
        var y = row switch
        {
            0 => box.Y,
            1 => box.Y + ((box.Height - blockHeight) / 2f),
            _ => box.Y + box.Height - blockHeight,
        };
        foreach (var line in layout.Lines)
        {
            var width = line.Width * size;
            var x = column switch
            {
                0 => box.X,
                1 => box.X + ((box.Width - width) / 2f),
                _ => box.X + box.Width - width,
            };
            foreach (var run in line.Runs)
            {
                // Letters start on whole pixels to stay sharp, while x itself keeps its fraction
                // so rounding errors don't add up across runs.
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                // The outline takes precedence: a text with both flags gets no shadow. Either is
                // drawn first, so the letters lie on top, and its alpha follows the text's so they
                // fade together.
                if (text.Outline)
                {
                    var rim = MathF.Max(1f, MathF.Round(size / 14f));
                    var dark = new Color(8, 10, 16, (int)(230 * text.Color.A));
                    for (var i = 0; i < 8; i++)
                    {
                        var (dx, dy) = rimOffsets[i];
                        font.Draw(run.Utf8, at + new Vector2(dx * rim, dy * rim), size, dark);
                    }
                }
                else if (text.Shadow)
                {
                    var offset = MathF.Max(1f, MathF.Round(size / 16f));
                    font.Draw(run.Utf8, at + new Vector2(offset, offset), size, new Color(0, 0, 0, (int)(110 * text.Color.A)));
                }

                // A run's own colour replaces the text's, but the alphas multiply: 0.5 on 0.5
                // gives 0.25, so fading the text also fades its coloured parts.
                font.Draw(run.Utf8, at, size, Colors.ToColor(run.Color is { } rc ? rc with { A = rc.A * text.Color.A } : text.Color));
                x += run.Width * size;
            }

            y += lineHeight;
        }
    }

    // A light ring inside a dark one, a little outside the button, so that it shows on any colour behind it.
    private static void DrawFocus(PixelRect box, float scale)
    {
        var gap = MathF.Max(3f, 5f * scale);
        var thick = MathF.Max(3f, 4f * scale);
        for (var layer = 0; layer < 2; layer++)
        {
            // The dark layer comes first and sits one thickness further out: at scale 1 it starts
            // 9 pixels from the button and the light one 5.
            var grow = gap + (layer == 0 ? thick : 0f);
            var r = new Rectangle(box.X - grow, box.Y - grow, box.Width + (2f * grow), box.Height + (2f * grow));
            // The corner radius grows with the box, so the ring runs parallel to the button's own
            // corners.
            var roundness = MathF.Min(1f, 2f * (CornerRadius * scale + grow) / MathF.Max(1f, MathF.Min(r.Width, r.Height)));
            var color = layer == 0 ? new Color(10, 12, 20, 200) : new Color(255, 236, 140, 255);
            Raylib.DrawRectangleRoundedLinesEx(r, roundness, 12, thick, color);
        }
    }

    /// <summary>
    /// Returns the cached layout of a text, or builds and stores it.
    /// </summary>
    private static RichTextLayout Layout(string text)
    {
        if (layouts.TryGetValue(text, out var layout))
        {
            return layout;
        }

        if (layouts.Count >= MaxCachedTexts)
        {
            // Empties the whole cache rather than tracking use; texts still on screen are rebuilt
            // when next drawn.
            layouts.Clear();
        }

        layout = RichTextLayout.Build(text, font);
        layouts[text] = layout;
        return layout;
    }

    /// <summary>
    /// Draws the base and its rim, then the handle over them. Sizes follow the stick's own radius,
    /// so the UI scale isn't applied.
    /// </summary>
    private static void DrawJoystick(Joystick stick)
    {
        if (!stick.IsActive || !stick.IsHeld)
        {
            return;
        }

        var r = stick.ScreenRadius;
        var origin = stick.Origin;
        Raylib.DrawCircleV(origin, r, new Color(255, 255, 255, 46));
        // The rim is a twentieth of the radius, 5 pixels at 100, but at least 2 so that it shows
        // on small sticks.
        Raylib.DrawRing(origin, r - MathF.Max(2f, r * 0.05f), r, 0, 360, 48, new Color(255, 255, 255, 150));
        Raylib.DrawCircleV(stick.Handle, r * 0.42f, new Color(255, 255, 255, 200));
        Raylib.DrawRing(stick.Handle, r * 0.42f - 2f, r * 0.42f, 0, 360, 36, new Color(40, 50, 70, 120));
    }
}
