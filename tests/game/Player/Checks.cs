/*
 * Compares vectors by their distance, which must stay below the tolerance, and lists a transform's
 * direct children in index order.
 */
using System.Numerics;

namespace KnifeOrbit.Game.Tests.Player;

internal static class Checks
{
    public static void Close(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static List<Transform> ChildList(this Transform t) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild).ToList();
}
