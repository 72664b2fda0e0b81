using System.Numerics;
using KnifeOrbit.Desktop;

namespace KnifeOrbit.App.Tests.Rendering;

public class ShadowReachTests
{
    // Lookups read half a unit round their point. The sun is up and towards -X and -Z, so shadows fall towards +X
    // and +Z: the top of a pole 2 high at the origin throws its shadow onto the ground near (0.9, 0, 1.2).
    private const float Margin = 0.5f;

    private static ShadowReach Pole()
    {
        var reach = new ShadowReach();
        reach.Clear(Margin);
        reach.Add(new Vector3(0f, 1f, 0f), new Vector3(0.2f, 0f, 0f), new Vector3(0f, 2f, 0f), new Vector3(0f, 0f, 0.2f), 2f);
        return reach;
    }

    [Theory]
    [InlineData(0.7f, 1.1f, 1.0f, 1.4f, 0f, true)] // where the pole's top throws its shadow
    [InlineData(0.2f, 0.4f, 0.2f, 0.4f, 0f, true)] // at its foot
    [InlineData(1.15f, 1.25f, 1.55f, 1.65f, 0f, true)] // just past the tip of the shadow, within the lookups' reach
    [InlineData(1.75f, 1.85f, 2.35f, 2.45f, 0f, false)] // further along, out of reach
    [InlineData(-3.0f, -2.0f, -3.0f, -2.0f, 0f, false)] // on the sun's side of the pole
    [InlineData(0.7f, 1.1f, 1.0f, 1.4f, 2f, false)] // a surface as high as the pole's top
    public void ALevelRectangle_IsDarkenedOnlyWhereACasterAboveItCanReach(float minX, float maxX, float minZ, float maxZ, float y, bool darkened) =>
        Assert.Equal(darkened, Pole().Darkens(minX, maxX, minZ, maxZ, y));

    [Fact]
    public void WhatRisesNoHigherThanTheSurface_DarkensNone()
    {
        // The body of a ground piece under its surface, its top at the surface's height, and the land below both.
        var reach = new ShadowReach();
        reach.Clear(Margin);
        reach.Add(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 10f), 0f);
        reach.Add(new Vector3(0f, -3f, 0f), new Vector3(100f, 0f, 0f), Vector3.Zero, new Vector3(0f, 0f, 100f), -3f);

        Assert.False(reach.Darkens(-4f, 4f, -4f, 4f, 0f));
        Assert.True(reach.Darkens(-4f, 4f, -4f, 4f, -3.5f));
    }

    [Fact]
    public void ALongWallAcrossTheSunsAxes_DarkensOnlyAlongItself()
    {
        // A wall 40 long, 2 high and 0.2 thick along the diagonal X = Z: the rectangle round its outline across
        // the sun's view also holds ground well away from it, which its outline does not reach.
        var reach = new ShadowReach();
        reach.Clear(Margin);
        var along = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        var across = Vector3.Normalize(new Vector3(-1f, 0f, 1f));
        reach.Add(new Vector3(0f, 1f, 0f), along * 40f, new Vector3(0f, 2f, 0f), across * 0.2f, 2f);

        Assert.True(reach.Darkens(9.5f, 10f, 9.5f, 10f, 0f));
        Assert.False(reach.Darkens(8.75f, 9.25f, 11.75f, 12.25f, 0f));
    }

    [Fact]
    public void WithoutCasters_NothingIsDarkened()
    {
        var reach = Pole();
        reach.Clear(Margin);

        Assert.Equal(0, reach.Count);
        Assert.False(reach.Darkens(-1f, 1f, -1f, 1f, 0f));
    }
}
