using System.Numerics;
using KnifeOrbit.Desktop;
using Raylib_cs;

namespace KnifeOrbit.App.Tests.Rendering;

public class ViewVolumeTests
{
    // An eye at the origin looking along +Z, 60° high, 16:9, from 0.3 to 100, with the projection's X mirrored as
    // the renderer draws it; and a sun's box 20 wide from 1 to 160 away, looking down.
    private static readonly ViewVolume perspective = ViewVolume.FromClip(Raymath.MatrixMultiply(
        Raymath.MatrixLookAt(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY),
        Raymath.MatrixMultiply(Raymath.MatrixPerspective(60f * MathF.PI / 180f, 16f / 9f, 0.3f, 100f), Raymath.MatrixScale(-1f, 1f, 1f))));

    private static readonly ViewVolume box = ViewVolume.FromClip(Raymath.MatrixMultiply(
        Raymath.MatrixLookAt(new Vector3(0f, 80f, 0f), Vector3.Zero, Vector3.UnitZ), Raymath.MatrixOrtho(-10, 10, -10, 10, 1, 160)));

    [Theory]
    [InlineData(0f, 0f, 10f, 0.1f, true)] // straight ahead
    [InlineData(0f, 0f, -5f, 1f, false)] // behind the eye
    [InlineData(0f, 0f, -0.5f, 1f, true)] // behind, but reaching past the near plane
    [InlineData(17f, 0f, 10f, 0.5f, false)] // off to the right, past the 16:9 width at 10 ahead (about 10.3)
    [InlineData(-17f, 0f, 10f, 0.5f, false)] // off to the left
    [InlineData(-10.6f, 0f, 10f, 0.5f, true)] // left, its edge over the side plane
    [InlineData(0f, 6.2f, 10f, 0.1f, false)] // above (the half height at 10 ahead is about 5.8)
    [InlineData(0f, 6.2f, 10f, 0.5f, true)] // above, reaching in
    [InlineData(0f, 0f, 101f, 0.5f, false)] // beyond the far plane
    [InlineData(0f, 0f, 100.4f, 0.5f, true)]
    public void Perspective_KeepsWhatReachesIntoTheView(float x, float y, float z, float radius, bool touches) =>
        Assert.Equal(touches, perspective.Touches(new Vector3(x, y, z), radius));

    [Theory]
    [InlineData(9f, 0f, 9f, 0.5f, true)]
    [InlineData(11f, 0f, 0f, 0.5f, false)]
    [InlineData(10.4f, 0f, 0f, 0.5f, true)]
    [InlineData(0f, 0f, -11f, 0.5f, false)]
    [InlineData(0f, 78.5f, 0f, 1f, true)] // high up, just inside the near end
    [InlineData(0f, 85f, 0f, 1f, false)] // above the sun's eye
    [InlineData(0f, -70f, 0f, 1f, true)] // deep below, still inside 160
    [InlineData(0f, -90f, 0f, 1f, false)]
    public void Box_KeepsWhatReachesIntoTheSunsView(float x, float y, float z, float radius, bool touches) =>
        Assert.Equal(touches, box.Touches(new Vector3(x, y, z), radius));

    [Theory]
    [InlineData(-20f, 0f, 10f, 20f, 0f, 10f, true)] // across the view, both ends off to either side
    [InlineData(0f, 0f, -10f, 0f, 0f, 10f, true)] // from behind the eye into the view
    [InlineData(0f, 20f, 5f, 0f, -20f, 5f, true)] // straight down through it
    [InlineData(-20f, 0f, 10f, -20f, -30f, 10f, false)] // down, all the way off to the left
    [InlineData(0f, 0f, -10f, 0f, -5f, -3f, false)] // behind the eye from end to end
    [InlineData(0f, 0f, 120f, 0f, 0f, 150f, false)] // beyond the far plane
    public void Sweep_KeepsWhatPassesThroughTheView(float x0, float y0, float z0, float x1, float y1, float z1, bool touches) =>
        Assert.Equal(touches, perspective.TouchesSwept(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), 0.5f));
}
