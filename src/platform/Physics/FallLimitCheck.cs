using System.Globalization;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Platform.Physics;

/// <summary>
/// Refuses, when a scene loads, a ground whose top is not above the project's fall limit: a body resting on it
/// would count as fallen out of the level and be destroyed while its users still hold it.
/// </summary>
internal static class FallLimitCheck
{
    public static void Check(SceneCheck check, int groundLayer, float fallLimit)
    {
        var (shapes, colliders) = check.Ground(groundLayer);
        for (var i = 0; i < shapes.Count; i++)
        {
            var top = shapes[i].Bounds().Max.Y;
            if (top <= fallLimit)
            {
                check.Refuse(string.Create(CultureInfo.InvariantCulture,
                    $"the top of the ground '{colliders[i].Object.Path}' (y = {top:0.###}) is not above the project's fallLimit ({fallLimit:0.###}): what rests on it would be destroyed as fallen"));
            }
        }
    }
}
