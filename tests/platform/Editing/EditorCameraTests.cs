/*
 * Checks that the editor camera's two directions agree, pixel to ray and world point to pixel, and
 * that Picking finds where such rays land. The camera tests share one 1280 by 720 screen and
 * mostly compare points on the plane at height 0, while the last test feeds rays to the box test
 * directly.
 */
using System.Numerics;
using KnifeOrbit.Platform.Editing;

namespace KnifeOrbit.Platform.Tests.Editing;

public sealed class EditorCameraTests
{
    private static readonly Vector2 screen = new(1280, 720);

    [Theory]
    [InlineData(640, 360)]
    [InlineData(100, 650)]
    [InlineData(1200, 40)]
    public void A_point_under_the_pointer_shows_at_that_pointer(float x, float y)
    {
        var camera = new EditorCamera { Target = new Vector3(2, 0, 5), Yaw = 30, Pitch = 40, Distance = 12 };

        var (origin, direction) = camera.Ray(new Vector2(x, y), screen);
        // The 7 is an arbitrary depth: a point anywhere along the ray has to project back to the
        // pixel it came from.
        var world = origin + (direction * 7);

        var back = camera.ToScreen(world, screen);
        Assert.NotNull(back);
        Assert.Equal(x, back.Value.X, 2);
        Assert.Equal(y, back.Value.Y, 2);
    }

    [Fact]
    public void The_right_of_the_screen_is_plus_x_and_the_centre_looks_at_the_target()
    {
        var camera = new EditorCamera { Target = new Vector3(0, 0, 10), Yaw = 0, Pitch = 45, Distance = 10 };

        var centre = Picking.Plane(camera.Position, camera.Ray(screen / 2, screen).Direction, 0);
        // Pixel 1200 is 560 to the right of the centre column, in the middle row.
        var right = Picking.Plane(camera.Position, camera.Ray(new Vector2(1200, 360), screen).Direction, 0);

        Assert.Equal(0, Vector3.Distance(camera.Target, centre!.Value), 3);
        Assert.True(right!.Value.X > 1);
    }

    [Fact]
    public void A_pan_keeps_the_ground_under_the_pointer_and_a_zoom_stays_in_its_range()
    {
        var camera = new EditorCamera { Target = Vector3.Zero, Pitch = 89, Distance = 20 };
        var before = Picking.Plane(camera.Position, camera.Ray(new Vector2(700, 400), screen).Direction, 0)!.Value;

        camera.Pan(new Vector2(60, -30), screen.Y);
        // The pointer has moved with the pan, from (700, 400) by (60, -30) to (760, 370). This is
        // read before the zoom, which changes the camera's distance.
        var after = Picking.Plane(camera.Position, camera.Ray(new Vector2(760, 370), screen).Direction, 0)!.Value;
        camera.Zoom(100);

        Assert.Equal(0, Vector3.Distance(before, after), 1);
        Assert.Equal(EditorCamera.MinDistance, camera.Distance);
    }

    [Theory]
    [InlineData(0, 5, 0, 0, -1, 0, 4.5f)]
    [InlineData(3, 5, 0, 0, -1, 0, null)]
    [InlineData(0, 0, 0, 1, 0, 0, 0f)]
    public void A_ray_meets_a_drawn_box_at_its_surface_or_misses(float ox, float oy, float oz, float dx, float dy, float dz, float? expected)
    {
        // A unit cube scaled to span -1 to 1 in x and z and -0.5 to 0.5 in y. A ray going down
        // from y = 5 meets the top after 4.5, one at x = 3 passes by, and one starting inside
        // gives 0.
        var box = Matrix4x4.CreateScale(2, 1, 2);

        var hit = Picking.Box(box, new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));

        Assert.Equal(expected, hit);
    }
}
