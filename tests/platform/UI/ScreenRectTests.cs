/*
 * Checks the pixel rectangles that ScreenRect works out from anchors, pivot, position, size and
 * screen size, alone, inside a parent and under a HorizontalLayout. The tests build a scene with
 * UIRig and read GetScreenRect without running a frame, so the results must follow the present
 * state of the scene and the screen.
 */
using System.Numerics;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Platform.Tests.UI;

[Collection("Runtime")]
public class ScreenRectTests
{
    /// <summary>
    /// In the third row the anchor and pivot are both (1, 1), so the rectangle's far corner sits at
    /// (1270, 710) and its origin at (1270 - 100, 710 - 50) = (1170, 660). In the fifth the anchors
    /// span the full width, so the size is added to that span: 1280 - 40 = 1240 wide, starting at
    /// 20.
    /// </summary>
    public static TheoryData<float[], float[], float[], float[], float[], float, float, float[]> Placements => new()
    {
        // anchorMin, anchorMax, pivot, position, size, screen w, screen h, expected x y w h
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [100, 50], 1280, 720, [590, 335, 100, 50] },
        { [0, 0], [0, 0], [0, 0], [20, 30], [100, 50], 1280, 720, [20, 30, 100, 50] },
        { [1, 1], [1, 1], [1, 1], [-10, -10], [100, 50], 1280, 720, [1170, 660, 100, 50] },
        { [0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [0, 0], 1280, 720, [0, 0, 1280, 720] },
        { [0, 0], [1, 0], [0.5f, 0], [0, 10], [-40, 60], 1280, 720, [20, 10, 1240, 60] },
        // twice the reference resolution: everything doubles
        { [0, 0], [0, 0], [0, 0], [20, 30], [100, 50], 2560, 1440, [40, 60, 200, 100] },
        // a wider window scales by its height and keeps anchors on the full width
        { [1, 0.5f], [1, 0.5f], [1, 0.5f], [0, 0], [100, 100], 2560, 720, [2460, 310, 100, 100] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Rect_IsPlacedByAnchorsPivotPositionAndSize_ScaledToTheScreen(
        float[] anchorMin, float[] anchorMax, float[] pivot, float[] position, float[] size, float w, float h, float[] expected)
    {
        SceneObject? element = null;
        var rig = new UIRig((rt, roots) =>
        {
            var canvas = UIRig.NewCanvas(rt, roots);
            element = UIRig.Rect(rt, "E", canvas, V(anchorMin), V(anchorMax), V(pivot), V(position), V(size));
        });
        // Changed after the scene is loaded, so a scale fixed at load time would fail the cases
        // with other screen sizes.
        rig.Runtime.Input.ScreenSize = new Vector2(w, h);

        var r = element!.GetComponent<ScreenRect>()!.GetScreenRect();

        Assert.Equal(new PixelRect(expected[0], expected[1], expected[2], expected[3]), r);
    }

    [Fact]
    public void ChildRect_IsPlacedInsideItsParentRect_AndCentreIsTheScreenArea()
    {
        SceneObject? child = null;
        var rig = new UIRig((rt, roots) =>
        {
            var canvas = UIRig.NewCanvas(rt, roots);
            var panel = UIRig.Rect(rt, "Panel", canvas, new(0, 0), new(0, 0), new(0, 0), new(100, 100), new(400, 200));
            // The panel covers (100, 100) to (500, 300). The child's far corner is pinned to the
            // panel's, which puts its origin at (500 - 50, 300 - 20) = (450, 280).
            child = UIRig.Rect(rt, "Child", panel, new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(50, 20));
        });

        var r = child!.GetComponent<ScreenRect>()!;

        Assert.Equal(new PixelRect(450, 280, 50, 20), r.GetScreenRect());
        Assert.Equal(new Vector2(475, 290), ((IScreenArea)r).ScreenCenter);
    }

    [Fact]
    public void HorizontalLayout_LaysActiveChildrenInACentredRow()
    {
        SceneObject? row = null;
        var rig = new UIRig((rt, roots) =>
        {
            var canvas = UIRig.NewCanvas(rt, roots);
            row = UIRig.Centered(rt, "Row", canvas, Vector2.Zero, new(600, 100));
            row.AddComponent<HorizontalLayout>().Spacing = 20;
            for (var i = 0; i < 3; i++)
            {
                UIRig.Centered(rt, $"P{i}", row, Vector2.Zero, new(40, 40));
            }
        });
        // Hidden after loading, with no frame before the rectangles are read. If P1 still took a
        // slot, the row would be 160 wide and start at 560 instead of 590.
        row!.Transform.GetChild(1).Object.SetActive(false);

        var xs = new[] { 0, 2 }.Select(i => row.Transform.GetChild(i).Object.GetComponent<ScreenRect>()!.GetScreenRect()).ToList();

        // two points of 40 with 20 between them: 100 wide, centred on 640
        Assert.Equal(new PixelRect(590, 340, 40, 40), xs[0]);
        Assert.Equal(new PixelRect(650, 340, 40, 40), xs[1]);
    }

    private static Vector2 V(float[] a) => new(a[0], a[1]);
}
