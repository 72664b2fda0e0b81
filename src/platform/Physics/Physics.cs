using System.Numerics;

namespace KnifeOrbit.Platform.Physics;

/// <summary>Queries of the current runtime's physics world, for game code.</summary>
public static class Physics
{
    /// <summary>Casts a ray against non-trigger colliders on the layers of the mask; see <see cref="PhysicsWorld.Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = PhysicsWorld.AllLayers) =>
        CurrentWorld().Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsWorld.AllLayers) => CurrentWorld().Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsWorld.AllLayers) => CurrentWorld().Raycast(origin, direction, maxDistance, layerMask);

    private static PhysicsWorld CurrentWorld() =>
        (Runtime.Current ?? throw new InvalidOperationException("There is no running game to query.")).Require<PhysicsWorld>("A physics query");
}
