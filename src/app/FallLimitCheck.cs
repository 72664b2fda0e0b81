using System.Globalization;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Navigation;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.App;

/// <summary>
/// Refuses, when a scene loads, a ground whose top is not above the project's fall limit: a body resting on it
/// would count as fallen out of the level and be destroyed while its users still hold it.
/// </summary>
internal static class FallLimitCheck
{
    /// <param name="shapes">The scene's ground, as <see cref="ColliderNavigationGeometry.CollectGround"/> gives it.</param>
    /// <param name="colliders">The collider of each ground shape.</param>
    public static void Check(ContentLibrary library, string scenePath, IReadOnlyList<NavigationShape> shapes, IReadOnlyList<Collider> colliders, float fallLimit)
    {
        for (var i = 0; i < shapes.Count; i++)
        {
            var top = shapes[i].Bounds().Max.Y;
            if (top <= fallLimit)
            {
                throw new ContentException(library.LoadScene(scenePath).File, "$", string.Create(CultureInfo.InvariantCulture,
                    $"the top of the ground '{colliders[i].Object.Path}' (y = {top:0.###}) is not above the project's fallLimit ({fallLimit:0.###}): what rests on it would be destroyed as fallen"));
            }
        }
    }
}
