/*
 * Checks how the main camera is chosen and how Camera maps between screen and world. Each test
 * builds its scene through SceneFixture, whose constructor loads it at once, so a camera assigned
 * in the builder is ready on the next line. Screen points are in pixels with y growing downwards,
 * while world y grows upwards.
 */
using System.Numerics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Platform.Tests.Rendering;

[Collection("Runtime")]
public class CameraTests
{
    [Fact]
    public void Main_IsTheFirstActiveCameraMarkedMain()
    {
        Camera? side = null, inactive = null, main = null;
        var scene = new SceneFixture((runtime, roots) =>
        {
            var a = new SceneObject(runtime, "Side");
            side = a.AddComponent<Camera>();
            side.IsMain = false;
            var b = new SceneObject(runtime, "Off");
            inactive = b.AddComponent<Camera>();
            b.SetActive(false);
            var c = new SceneObject(runtime, "Main");
            main = c.AddComponent<Camera>();
            roots.AddRange([a, b, c]);
        });

        // Off stands earlier in the scene but is inactive, so it is passed over. Neither it nor
        // Main sets IsMain, so the test relies on a new camera being marked main.
        Assert.Same(main, Camera.MainOf(scene.Runtime));
        main!.Object.SetActive(false);
        // Side is still active but not marked main, and it must not step in.
        Assert.Null(Camera.MainOf(scene.Runtime));
        inactive!.Object.SetActive(true);
        Assert.Same(inactive, Camera.MainOf(scene.Runtime));
    }

    /// <summary>
    /// The points are the centre and the middles of the four edges of a 1280 by 720 screen. The
    /// last two numbers are the signs expected of the ray's x and y.
    /// </summary>
    [Theory]
    [InlineData(640, 360, 0, 0)]
    [InlineData(1280, 360, 1, 0)]
    [InlineData(0, 360, -1, 0)]
    [InlineData(640, 0, 0, 1)]
    [InlineData(640, 720, 0, -1)]
    public void ScreenPointToRay_LooksAlongPlusZWithPlusXOnTheRight(float px, float py, float sideX, float sideY)
    {
        Camera? camera = null;
        _ = new SceneFixture((runtime, roots) =>
        {
            var o = new SceneObject(runtime, "Camera");
            o.Transform.Position = new Vector3(1, 2, 3);
            camera = o.AddComponent<Camera>();
            roots.Add(o);
        });

        var (origin, direction) = camera!.ScreenPointToRay(new Vector2(px, py));
        Assert.Equal(new Vector3(1, 2, 3), origin);
        Assert.True(direction.Z > 0.5f);
        // Rounding first turns float noise around zero into a plain 0, whose sign is 0.
        Assert.Equal(sideX, MathF.Sign(MathF.Round(direction.X, 4)));
        Assert.Equal(sideY, MathF.Sign(MathF.Round(direction.Y, 4)));
        if (py == 0)
        {
            // The top edge of the screen is half the vertical field of view above the axis.
            Assert.Equal(30f, MathF.Atan2(direction.Y, direction.Z) * MathUtil.Rad2Deg, 3);
        }
    }

    [Fact]
    public void WorldToScreenPoint_InvertsScreenPointToRay_ForATurnedCamera()
    {
        Camera? camera = null;
        _ = new SceneFixture((runtime, roots) =>
        {
            var o = new SceneObject(runtime, "Camera");
            o.Transform.Position = new Vector3(0, 10, -8);
            o.Transform.LookAt(new Vector3(2, 0, 1));
            camera = o.AddComponent<Camera>();
            roots.Add(o);
        });

        // Off the centre by different amounts on each axis, so that a swapped or mirrored axis
        // cannot go unnoticed.
        var screenPoint = new Vector2(900, 200);
        var (origin, direction) = camera!.ScreenPointToRay(screenPoint);
        // Any distance along the ray must give the same pixel; 7 is just one.
        var back = camera.WorldToScreenPoint(origin + (direction * 7f));

        Assert.Equal(screenPoint.X, back.X, 2);
        Assert.Equal(screenPoint.Y, back.Y, 2);
        Assert.True(back.Z > 0);
    }

    /// <summary>
    /// None of these screens is wider than 16:9, so the width sets the view and the vertical angle
    /// opens up. At 540 by 960 the half-width 1.026 divided by the aspect 0.5625 is 1.825, a
    /// vertical field of view of about 123 degrees.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(720, 720)]
    [InlineData(480, 400)]
    public void ANarrowOrPortraitScreen_SeesTheReferenceScreensFullWidth_AndAWiderOneKeepsItsHeight(int width, int height)
    {
        Camera? camera = null;
        var fixture = new SceneFixture((runtime, roots) =>
        {
            var o = new SceneObject(runtime, "Camera");
            camera = o.AddComponent<Camera>();
            roots.Add(o);
        });
        // Set after the scene is loaded, so the camera has to follow the current screen size.
        fixture.Runtime.Input.ScreenSize = new Vector2(width, height);

        // The screen's right edge points where it points on a 16:9 screen: the same horizontal view.
        var (_, edge) = camera!.ScreenPointToRay(new Vector2(width, height / 2f));
        var referenceHalfWidth = MathF.Tan(30f * MathUtil.Deg2Rad) * Camera.ReferenceAspect;
        // The camera is not turned, so x over z is the tangent of the horizontal half angle.
        Assert.Equal(referenceHalfWidth, edge.X / edge.Z, 3);
        Assert.Equal(new Vector2(width, height / 2f).X, camera.WorldToScreenPoint(edge * 5f).X, 1);

        // An aspect of 2.4 is wider than 16:9, so the vertical angle stays at 60 degrees.
        var wide = camera.VerticalFieldOfViewFor(2.4f);
        Assert.Equal(60f, wide, 3);
    }
}
