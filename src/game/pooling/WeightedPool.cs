namespace KnifeOrbit.Game.Pooling;

/// <summary>A member of a pool group with its weight for the weighted draw.</summary>
public sealed class WeightedPool
{
    [Setting]
    public int weight;

    [Setting]
    public Pool? pool;
}
