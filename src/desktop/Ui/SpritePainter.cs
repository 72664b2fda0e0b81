/*
 * Draws a small set of named shapes into a rectangle with Raylib calls. Draw handles the box,
 * ellipse, ring, diamond and check mark itself and passes both kinds of star to DrawStar, which
 * works in a shared static buffer, so calls must not overlap on different threads. Triangles list
 * their corners counter-clockwise on screen, as Raylib expects.
 */
using System.Numerics;
using KnifeOrbit.Platform.UI;
using Raylib_cs;

namespace KnifeOrbit.Desktop.Ui;

/// <summary>Draws the procedural sprites by name into a rectangle.</summary>
internal static class SpritePainter
{
    /// <summary>
    /// Ten corners and a closing copy of the first, rewritten for each star.
    /// </summary>
    private static readonly Vector2[] starPoints = new Vector2[11];

    /// <summary>Draws a sprite; <paramref name="cornerRadius"/> is the rounded box's corner in screen pixels.</summary>
    public static void Draw(string sprite, Rectangle r, Color color, float cornerRadius)
    {
        var centre = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        // Half the shorter side keeps rings, stars and check marks unstretched in an oblong box.
        var radius = MathF.Min(r.Width, r.Height) / 2f;
        switch (sprite)
        {
            case Sprites.Rounded:
                // Converts pixels to Raylib's 0 to 1 roundness: a 16 pixel corner on a shorter
                // side of 64 gives 0.5. The floor of 1 avoids dividing by zero.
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
                // Fills the notch where the two strokes bend.
                Raylib.DrawCircleV(b, w / 2f, color);
                break;
            default:
                // Any name without a case is drawn as a plain rectangle.
                Raylib.DrawRectangleRec(r, color);
                break;
        }
    }

    private static void DrawStar(Vector2 centre, float radius, Color color, bool filled)
    {
        for (var i = 0; i < 10; i++)
        {
            // The first corner points straight up; tips and notches then alternate every 36
            // degrees, with notches at 0.45 of the radius.
            var angle = (-90f + (i * 36f)) * (MathF.PI / 180f);
            var length = i % 2 == 0 ? radius : radius * 0.45f;
            starPoints[i] = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length);
        }

        // Closes the loop, so that i + 1 is valid for the last edge.
        starPoints[10] = starPoints[0];
        if (filled)
        {
            for (var i = 0; i < 10; i++)
            {
                // A fan from the centre covers the star because each corner can be reached from
                // there in a straight line inside it.
                Raylib.DrawTriangle(centre, starPoints[i + 1], starPoints[i], color);
            }

            return;
        }

        var width = MathF.Max(2f, radius * 0.12f);
        for (var i = 0; i < 10; i++)
        {
            Raylib.DrawLineEx(starPoints[i], starPoints[i + 1], width, color);
            // Rounds the joint between neighbouring strokes.
            Raylib.DrawCircleV(starPoints[i], width / 2f, color);
        }
    }
}
