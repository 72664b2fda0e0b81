/*
 * Checks what an Image does with values that level data may hold: an unknown sprite name and a
 * fill amount outside 0 to 1. Level data is imitated by writing private fields through reflection,
 * which goes round the public setters, and the bad sprite is seen through the warning in the rig's
 * log.
 */
using System.Reflection;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Platform.Tests.UI;

[Collection("Runtime")]
public class ImageTests
{
    [Fact]
    public void AnUnknownSpriteFromLevelData_IsReportedWithTheKnownNames()
    {
        var rig = new UIRig((rt, roots) =>
        {
            var o = new SceneObject(rt, "Badge");
            var image = new Image();
            // Set before AddComponent, so the image already has the bad name when it joins the
            // scene. Renaming the field makes GetField return null and this line throw.
            typeof(Image).GetField("sprite", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(image, "strar");
            o.AddComponent(image);
            roots.Add(o);
        });

        var warning = Assert.Single(rig.Log.At(LogLevel.Warning)).Text;
        Assert.StartsWith("Image on 'Badge': there is no sprite 'strar'; it is drawn as a box. Sprites: box, rounded, circle", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// NaN has a case of its own because it compares false with every bound, so a simple range
    /// check can let it through; it must be stored as 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void FillAmount_IsKeptInZeroToOne(float given, float stored)
    {
        var image = new Image { FillAmount = given };

        Assert.Equal(stored, image.FillAmount);
    }

    [Fact]
    public void FillAmount_FromLevelData_OutsideTheRange_ReadsClamped()
    {
        var image = new Image();
        // The setter never sees this 3, so the getter has to bring it down to 1.
        typeof(Image).GetField("fillAmount", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(image, 3f);

        Assert.Equal(1f, image.FillAmount);
    }
}
