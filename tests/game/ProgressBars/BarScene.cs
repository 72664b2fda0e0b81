/*
 * Gives the progress bar tests one way to build a bar inside a scene callback and to read how full
 * its image is.
 */
using KnifeOrbit.Game.ProgressBars;
using KnifeOrbit.Platform.UI;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.ProgressBars;

/// <summary>Builds bars with their fill image under one root, ready for a code scene.</summary>
internal static class BarScene
{
    public static T Bar<T>(Runtime runtime, List<SceneObject> roots, string name = "Bar", Action<T>? configure = null)
        where T : LineProgressBar, new()
    {
        var o = TestWorld.Object(runtime, name);
        var image = o.AddComponent<Image>();
        var bar = new T { ProgressBarImage = image };
        // Settings go in before the bar joins its object, so they already hold when the component
        // is added.
        configure?.Invoke(bar);
        o.AddComponent(bar);
        roots.Add(o);
        return bar;
    }

    public static float Fill(LineProgressBar bar) => bar.ProgressBarImage!.FillAmount;
}
