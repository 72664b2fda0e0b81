/*
 * Turns a sprite name and a rectangle into Raylib shape calls, with no bitmap behind any sprite.
 * Draw works out the centre and the half-side of the largest square that fits, then either draws
 * the shape itself or hands it to a helper. Sizes are mostly fractions of that square, so a sprite
 * keeps its look at any scale. Triangle corners run counter-clockwise as seen on screen, the order
 * Raylib expects. Star drawing shares one static buffer, so calls must not overlap on different
 * threads.
 */
using System.Numerics;
using KnifeOrbit.Platform.UI;
using Raylib_cs;

namespace KnifeOrbit.Desktop.UI;

/// <summary>Draws the procedural sprites by name into a rectangle.</summary>
internal static class SpritePainter
{
    /// <summary>
    /// Ten corners plus a copy of the first to close the outline. DrawStar overwrites the buffer on
    /// each call, which spares an allocation per star, so nothing may rely on its contents
    /// afterwards.
    /// </summary>
    private static readonly Vector2[] starPoints = new Vector2[11];

    /// <summary>Draws a sprite; <paramref name="cornerRadius"/> is the rounded box's corner in screen pixels.</summary>
    public static void Draw(string sprite, Rectangle r, Color color, float cornerRadius)
    {
        var centre = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        // Half the shorter side: shapes built from it stay unstretched in an oblong box, while the
        // ellipse, the diamond and the rectangles use the full sides.
        var radius = MathF.Min(r.Width, r.Height) / 2f;
        switch (sprite)
        {
            case Sprites.Rounded:
                // Raylib wants roundness as a share of half the shorter side, not pixels: a 100 by
                // 40 box with a 16 pixel corner gives 2 * 16 / 40 = 0.8. The floor of 1 prevents
                // division by zero on an empty box, and the cap at 1 stops at fully round ends.
                var shorter = MathF.Max(1f, MathF.Min(r.Width, r.Height));
                Raylib.DrawRectangleRounded(r, MathF.Min(1f, 2f * cornerRadius / shorter), 10, color);
                break;
            case Sprites.Circle:
                Raylib.DrawEllipse((int)centre.X, (int)centre.Y, r.Width / 2f, r.Height / 2f, color);
                break;
            case Sprites.Ring:
                Raylib.DrawRing(centre, radius * 0.78f, radius, 0, 360, 48, color);
                break;
            case Sprites.Star:
                DrawStar(centre, radius, color, filled: true);
                break;
            case Sprites.StarOutline:
                DrawStar(centre, radius, color, filled: false);
                break;
            case Sprites.Diamond:
                var top = new Vector2(centre.X, r.Y);
                var right = new Vector2(r.X + r.Width, centre.Y);
                var bottom = new Vector2(centre.X, r.Y + r.Height);
                var left = new Vector2(r.X, centre.Y);
                Raylib.DrawTriangle(top, left, bottom, color);
                Raylib.DrawTriangle(top, bottom, right, color);
                break;
            case Sprites.Check:
                var w = MathF.Max(2f, radius * 0.28f);
                var a = centre + (new Vector2(-0.62f, 0.02f) * radius);
                var b = centre + (new Vector2(-0.18f, 0.48f) * radius);
                var c = centre + (new Vector2(0.66f, -0.48f) * radius);
                Raylib.DrawLineEx(a, b, w, color);
                Raylib.DrawLineEx(b, c, w, color);
                // The two thick strokes leave a notch on the outside of their bend; a disc as wide
                // as the stroke fills it.
                Raylib.DrawCircleV(b, w / 2f, color);
                break;
            case Sprites.Heart:
                DrawHeart(centre, radius, color);
                break;
            case Sprites.Knife:
                DrawKnife(r, color);
                break;
            case Sprites.Crown:
                DrawCrown(r, color);
                break;
            case Sprites.Clock:
                DrawClock(centre, radius, color);
                break;
            case Sprites.Lock:
                DrawLock(centre, radius, color);
                break;
            case Sprites.Vignette:
                DrawVignette(r, color);
                break;
            default:
                // A name with no case of its own, null included, becomes a plain filled rectangle.
                Raylib.DrawRectangleRec(r, color);
                break;
        }
    }

    // Two lobes and a point: circles over a triangle that meets them at their outer sides.
    private static void DrawHeart(Vector2 centre, float radius, Color color)
    {
        // Each lobe is half the radius wide from its middle, so the two touch on the centre line
        // and together span the full width.
        var lobe = radius * 0.5f;
        var y = centre.Y - (radius * 0.3f);
        Raylib.DrawCircleV(new Vector2(centre.X - lobe, y), lobe, color);
        Raylib.DrawCircleV(new Vector2(centre.X + lobe, y), lobe, color);
        // These shoulders lie just inside the lobes' edges, about 0.496 of the radius from a
        // lobe's middle against 0.5, so the straight sides leave the curves without a step.
        var left = new Vector2(centre.X - (radius * 0.98f), y + (lobe * 0.25f));
        var right = new Vector2(centre.X + (radius * 0.98f), y + (lobe * 0.25f));
        var tip = new Vector2(centre.X, centre.Y + (radius * 0.92f));
        Raylib.DrawTriangle(left, tip, right, color);
    }

    // A blade pointing up and right, with a guard and a darker grip.
    private static void DrawKnife(Rectangle r, Color color)
    {
        var s = MathF.Min(r.Width, r.Height);
        var o = new Vector2(r.X + ((r.Width - s) / 2f), r.Y + ((r.Height - s) / 2f));
        // Maps 0 to 1 coordinates, y downwards, onto a square centred in the rectangle, so the
        // knife isn't stretched.
        Vector2 P(float x, float y) => o + (new Vector2(x, y) * s);
        Raylib.DrawTriangle(P(0.92f, 0.08f), P(0.36f, 0.52f), P(0.48f, 0.64f), color);
        Raylib.DrawLineEx(P(0.28f, 0.48f), P(0.52f, 0.72f), MathF.Max(2f, s * 0.09f), color);
        // Red keeps the largest share and blue the smallest, so white becomes the brown 140, 114,
        // 89. Alpha is kept, so the grip fades with the blade.
        var grip = new Color((byte)(color.R * 0.55f), (byte)(color.G * 0.45f), (byte)(color.B * 0.35f), color.A);
        // The grip starts at the middle of the guard and is drawn last, so it covers the join.
        Raylib.DrawLineEx(P(0.40f, 0.60f), P(0.12f, 0.88f), MathF.Max(2f, s * 0.12f), grip);
    }

    // A band with three points above it, each tipped with a ball.
    private static void DrawCrown(Rectangle r, Color color)
    {
        var s = MathF.Min(r.Width, r.Height);
        var o = new Vector2(r.X + ((r.Width - s) / 2f), r.Y + ((r.Height - s) / 2f));
        Vector2 P(float x, float y) => o + (new Vector2(x, y) * s);
        Raylib.DrawRectangleV(P(0.1f, 0.66f), new Vector2(s * 0.8f, s * 0.16f), color);
        // The points reach down to 0.67 while the band starts at 0.66; this small overlap keeps a
        // gap from showing between them.
        Raylib.DrawTriangle(P(0.1f, 0.24f), P(0.1f, 0.67f), P(0.42f, 0.67f), color);
        Raylib.DrawTriangle(P(0.5f, 0.16f), P(0.26f, 0.67f), P(0.74f, 0.67f), color);
        Raylib.DrawTriangle(P(0.9f, 0.24f), P(0.58f, 0.67f), P(0.9f, 0.67f), color);
        var ball = s * 0.065f;
        Raylib.DrawCircleV(P(0.1f, 0.22f), ball, color);
        Raylib.DrawCircleV(P(0.5f, 0.14f), ball, color);
        Raylib.DrawCircleV(P(0.9f, 0.22f), ball, color);
    }

    // A padlock: a shackle over a square body.
    private static void DrawLock(Vector2 centre, float radius, Color color)
    {
        var shackle = new Vector2(centre.X, centre.Y - (radius * 0.1f));
        // Angles grow clockwise on screen, so 180 to 360 is the upper half of the ring. Its ends
        // lie 0.02 of the radius below the top of the body, which is drawn afterwards and covers
        // them.
        Raylib.DrawRing(shackle, radius * 0.32f, radius * 0.5f, 180, 360, 20, color);
        Raylib.DrawRectangleRounded(new Rectangle(centre.X - (radius * 0.7f), centre.Y - (radius * 0.12f), radius * 1.4f, radius * 1.05f), 0.2f, 6, color);
    }

    // A rim and two hands at ten past the hour.
    private static void DrawClock(Vector2 centre, float radius, Color color)
    {
        Raylib.DrawRing(centre, radius * 0.74f, radius * 0.92f, 0, 360, 40, color);
        var w = MathF.Max(2f, radius * 0.14f);
        // The longer hand, 0.56 of the radius, points straight up; the shorter, about 0.44, points
        // right and slightly up. The disc drawn last hides their square ends at the centre.
        Raylib.DrawLineEx(centre, centre + new Vector2(0f, -radius * 0.56f), w, color);
        Raylib.DrawLineEx(centre, centre + new Vector2(radius * 0.42f, -radius * 0.14f), w, color);
        Raylib.DrawCircleV(centre, w * 0.8f, color);
    }

    /// <summary>
    /// Darkens or tints the edges with four gradient strips that fade inwards. Neighbouring strips
    /// overlap in the corners, which therefore come out stronger than the sides.
    /// </summary>
    private static void DrawVignette(Rectangle r, Color color)
    {
        // Same colour at zero alpha, so only the opacity changes along a strip and the hue doesn't
        // drift towards black.
        var clear = new Color(color.R, color.G, color.B, (byte)0);
        var w = (int)(r.Width * 0.22f);
        var h = (int)(r.Height * 0.26f);
        var x = (int)r.X;
        var y = (int)r.Y;
        var right = (int)(r.X + r.Width);
        var bottom = (int)(r.Y + r.Height);
        Raylib.DrawRectangleGradientH(x, y, w, (int)r.Height, color, clear);
        Raylib.DrawRectangleGradientH(right - w, y, w, (int)r.Height, clear, color);
        Raylib.DrawRectangleGradientV(x, y, (int)r.Width, h, color, clear);
        Raylib.DrawRectangleGradientV(x, bottom - h, (int)r.Width, h, clear, color);
    }

    /// <summary>
    /// Places the corners round the centre, then fills them as a fan or traces them as lines.
    /// </summary>
    private static void DrawStar(Vector2 centre, float radius, Color color, bool filled)
    {
        for (var i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, straight up, and steps by 36: even corners are the tips at
            // full radius, odd ones the notches at 0.45 of it.
            var angle = (-90f + (i * 36f)) * (MathF.PI / 180f);
            var length = i % 2 == 0 ? radius : radius * 0.45f;
            starPoints[i] = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length);
        }

        // Lets both loops below read i + 1 up to the last edge without wrapping the index.
        starPoints[10] = starPoints[0];
        if (filled)
        {
            for (var i = 0; i < 10; i++)
            {
                // The next corner comes before the current one because the corners were laid out
                // clockwise and the triangle must run the other way.
                Raylib.DrawTriangle(centre, starPoints[i + 1], starPoints[i], color);
            }

            return;
        }

        var width = MathF.Max(2f, radius * 0.12f);
        for (var i = 0; i < 10; i++)
        {
            Raylib.DrawLineEx(starPoints[i], starPoints[i + 1], width, color);
            // A disc on each corner rounds the joint between two strokes.
            Raylib.DrawCircleV(starPoints[i], width / 2f, color);
        }
    }
}
