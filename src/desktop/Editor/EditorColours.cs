/*
 * Names the editor's colours by role, so that its drawing code shares one set. The fourth number
 * is the alpha: Panel and Readout let the level show through, and the others are opaque.
 */
using Raylib_cs;

namespace KnifeOrbit.Desktop.Editor;

/// <summary>The level editor's colours: dark panels that leave the level readable, and one colour per gizmo handle.</summary>
internal static class EditorColours
{
    public static readonly Color Panel = new(20, 24, 34, 225);
    public static readonly Color Edge = new(90, 110, 150, 255);
    public static readonly Color Text = new(235, 238, 245, 255);
    public static readonly Color Dim = new(160, 170, 190, 255);
    /// <summary>
    /// Marks selected hierarchy rows, the inspector row being typed in and the template being
    /// dragged.
    /// </summary>
    public static readonly Color Chosen = new(70, 100, 170, 255);
    public static readonly Color Button = new(45, 52, 70, 255);
    public static readonly Color Outline = new(255, 210, 60, 255);
    public static readonly Color Refused = new(255, 110, 100, 255);
    public static readonly Color Plane = new(80, 170, 255, 255);
    public static readonly Color Lift = new(90, 220, 110, 255);
    public static readonly Color Turn = new(255, 200, 60, 255);
    public static readonly Color Readout = new(0, 0, 0, 180);
}
