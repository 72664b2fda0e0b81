using System.Numerics;
using KnifeOrbit.Platform.Rendering;
using Raylib_cs;

namespace KnifeOrbit.Desktop.Effects;

/// <summary>
/// Draws every active line as a flat ribbon through its points, turned to face the eye, blended without
/// writing depth. A trail thins and fades towards its tail; a line with a gradient takes its colours from it,
/// split where a gradient over the line's last units begins.
/// </summary>
internal sealed class LineDrawer
{
    private const int Quads = 0x0007;

    private readonly List<LineRenderer> lines = [];

    public void Draw(Runtime runtime, Vector3 eye)
    {
        lines.Clear();
        runtime.FindAll(lines);
        if (lines.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var line in lines)
        {
            DrawLine(line, eye);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawLine(LineRenderer line, Vector3 eye)
    {
        var count = line.PointCount;
        if (count < 2)
        {
            return;
        }

        var halfWidth = line.WidthMultiplier * 0.5f;
        var taper = line.EmitTrail;
        var length = line.HasGradient ? line.DrawnLength() : 0f;
        var fadeStart = line.HasGradient && line.GradientLength > 0f ? length - line.GradientLength : float.NegativeInfinity;
        var travelled = 0f;
        Rlgl.Begin(Quads);
        var a = line.GetWorldPoint(0);
        for (var i = 1; i < count; i++)
        {
            var b = line.GetWorldPoint(i);
            var segment = Vector3.Distance(a, b);
            var f0 = taper ? (i - 1) / (float)(count - 1) : 1f;
            var f1 = taper ? i / (float)(count - 1) : 1f;
            if (fadeStart > travelled && fadeStart < travelled + segment)
            {
                // The gradient begins inside this segment: draw the plain part and the fading part apart.
                var split = (fadeStart - travelled) / segment;
                var m = Vector3.Lerp(a, b, split);
                var fm = f0 + ((f1 - f0) * split);
                Ribbon(line, a, m, travelled, fadeStart, length, f0, fm, halfWidth, eye);
                Ribbon(line, m, b, fadeStart, travelled + segment, length, fm, f1, halfWidth, eye);
            }
            else
            {
                Ribbon(line, a, b, travelled, travelled + segment, length, f0, f1, halfWidth, eye);
            }

            travelled += segment;
            a = b;
        }

        Rlgl.End();
    }

    private static void Ribbon(
        LineRenderer line, Vector3 a, Vector3 b, float d0, float d1, float length, float f0, float f1, float halfWidth, Vector3 eye)
    {
        var side = Vector3.Cross(b - a, eye - ((a + b) * 0.5f));
        if (side.LengthSquared() <= 1e-12f)
        {
            return;
        }

        side = Vector3.Normalize(side);
        var c0 = Colors.ToColor(line.ColorAt(d0, length));
        var c1 = Colors.ToColor(line.ColorAt(d1, length));
        var s0 = side * (halfWidth * (0.3f + (0.7f * f0)));
        var s1 = side * (halfWidth * (0.3f + (0.7f * f1)));
        Vertex(a - s0, c0, f0);
        Vertex(a + s0, c0, f0);
        Vertex(b + s1, c1, f1);
        Vertex(b - s1, c1, f1);
    }

    private static void Vertex(Vector3 p, Color c, float alpha)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, (byte)(c.A * alpha));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
