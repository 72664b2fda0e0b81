using System.Numerics;
using KnifeOrbit.Platform.Editing;

namespace KnifeOrbit.Desktop.Editor;

/// <summary>
/// Where the gizmo's handles show on the screen for an object at a point, and which one is under the pointer:
/// a square at the object to move it on the ground, an arrow up to lift it, a ring around it to turn it, and a
/// box to the side to scale it.
/// </summary>
internal sealed class Gizmo
{
    public const int RingPoints = 32;
    private const float GrabPixels = 12f;

    public Vector3 Anchor { get; private set; }

    public float Size { get; private set; }

    public Vector2? Centre { get; private set; }

    public Vector2? ArrowTip { get; private set; }

    public Vector2? ScaleBox { get; private set; }

    public Vector2?[] Ring { get; } = new Vector2?[RingPoints];

    public void Place(Vector3 anchor, EditorCamera camera, Vector2 screen)
    {
        Anchor = anchor;

        // A constant size on the screen, whatever the distance.
        Size = Vector3.Distance(camera.Position, anchor) * 0.12f;
        Centre = camera.ToScreen(anchor, screen);
        ArrowTip = camera.ToScreen(anchor + (Vector3.UnitY * Size * 1.6f), screen);
        var right = Vector3.Transform(Vector3.UnitX, camera.Rotation);
        ScaleBox = camera.ToScreen(anchor + (right * Size * 1.7f), screen);
        for (var i = 0; i < RingPoints; i++)
        {
            var a = i * MathF.Tau / RingPoints;
            Ring[i] = camera.ToScreen(anchor + (new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * Size * 1.25f), screen);
        }
    }

    public GizmoHandle HandleAt(Vector2 pointer)
    {
        if (Near(ArrowTip, pointer) || NearSegment(Centre, ArrowTip, pointer))
        {
            return GizmoHandle.Height;
        }

        if (Near(ScaleBox, pointer))
        {
            return GizmoHandle.Scale;
        }

        if (Near(Centre, pointer))
        {
            return GizmoHandle.Plane;
        }

        for (var i = 0; i < RingPoints; i++)
        {
            if (NearSegment(Ring[i], Ring[(i + 1) % RingPoints], pointer))
            {
                return GizmoHandle.Turn;
            }
        }

        return GizmoHandle.None;
    }

    private static bool Near(Vector2? point, Vector2 pointer) => point is { } p && Vector2.Distance(p, pointer) <= GrabPixels;

    private static bool NearSegment(Vector2? a, Vector2? b, Vector2 pointer)
    {
        if (a is not { } p || b is not { } q)
        {
            return false;
        }

        var d = q - p;
        var t = d.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(pointer - p, d) / d.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p + (d * t), pointer) <= GrabPixels * 0.6f;
    }
}
