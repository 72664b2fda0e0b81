using System.Numerics;
using KnifeOrbit.Desktop;

namespace KnifeOrbit.App.Tests.Rendering;

public class GroundCoverTests
{
    // Two ground pieces 10 wide laid end to end along Z at height 0 (z from -5 to 15), and the land 1 below.
    private static GroundCover Path()
    {
        var cover = new GroundCover();
        cover.Add(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 10f));
        cover.Add(new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 10f));
        return cover;
    }

    [Theory]
    [InlineData(0f, 10f, 0f, -1f, 1f, -1f, 1f, true)] // straight below the eye, well inside
    [InlineData(0f, 10f, 0f, 4.5f, 5.4f, -1f, 1f, true)] // past the edge below, yet seen through the ground from above
    [InlineData(0f, 10f, 0f, 4.8f, 5.6f, -1f, 1f, false)] // further out: seen past the edge
    [InlineData(20f, 10f, 0f, 4f, 4.9f, -1f, 1f, false)] // inside the edge, but seen from that side, under it
    [InlineData(0f, 10f, 5f, -1f, 1f, 4f, 6f, true)] // under the seam between the two pieces
    [InlineData(0f, 10f, 0f, -1f, 1f, 15.5f, 17f, false)] // past the path's far end
    [InlineData(0f, -2f, 0f, -1f, 1f, -1f, 1f, false)] // the eye is below the ground
    public void Hides_WhatEveryLineOfSightMeetsTheGroundBefore(float ex, float ey, float ez, float minX, float maxX, float minZ, float maxZ, bool hidden) =>
        Assert.Equal(hidden, Path().Hides(new Vector3(ex, ey, ez), minX, maxX, minZ, maxZ, -1f));

    [Fact]
    public void APieceThatIsTurnedOrTilted_HidesNothing()
    {
        var cover = new GroundCover();
        var turn = Matrix4x4.CreateRotationY(0.3f);
        cover.Add(Vector3.Zero, Vector3.TransformNormal(new Vector3(10f, 0f, 0f), turn), Vector3.TransformNormal(new Vector3(0f, 0f, 10f), turn));
        cover.Add(Vector3.Zero, new Vector3(10f, 0.5f, 0f), new Vector3(0f, 0f, 10f));

        Assert.Equal(0, cover.Count);
        Assert.False(cover.Hides(new Vector3(0f, 10f, 0f), -0.1f, 0.1f, -0.1f, 0.1f, -1f));
    }
}
