using System.Globalization;
using System.Numerics;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Platform.Physics;

/// <summary>
/// Refuses, when a scene loads, two moving bodies placed at the very same point. Bodies that start inside each
/// other only fly apart, and a pile of them (a copied object left where the first one is) costs every physics
/// step the square of their number, which stalls the game.
/// </summary>
internal static class BodyPlacementCheck
{
    public static void Check(SceneCheck check)
    {
        var placed = new Dictionary<Vector3, RigidBody>();
        foreach (var root in check.Roots)
        {
            Visit(root, placed, check);
        }
    }

    private static void Visit(SceneObject o, Dictionary<Vector3, RigidBody> placed, SceneCheck check)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        if (o.GetComponent<RigidBody>() is { Enabled: true, IsKinematic: false } body)
        {
            var at = o.Transform.Position;
            if (!placed.TryAdd(at, body))
            {
                check.Refuse(string.Create(CultureInfo.InvariantCulture,
                    $"the moving bodies '{placed[at].Object.Path}' and '{o.Path}' start at the same point ({at.X:0.###}, {at.Y:0.###}, {at.Z:0.###})"));
            }
        }

        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            Visit(o.Transform.GetChild(i).Object, placed, check);
        }
    }
}
