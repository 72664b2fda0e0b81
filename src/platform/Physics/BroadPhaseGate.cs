using Jitter2.Collision;

namespace KnifeOrbit.Platform.Physics;

/// <summary>Hands every potential pair of the broad phase to the world, which records trigger overlaps there.</summary>
internal sealed class BroadPhaseGate : IBroadPhaseFilter
{
    private readonly PhysicsWorld world;

    public BroadPhaseGate(PhysicsWorld world)
    {
        this.world = world;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => world.FilterPair(proxyA, proxyB);
}
