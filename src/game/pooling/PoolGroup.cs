namespace KnifeOrbit.Game.Pooling;

/// <summary>A named group of pools for random draws.</summary>
public sealed class PoolGroup
{
    [Setting]
    public string groupTag = "";

    [Setting]
    public List<WeightedPool> poolsInGroup = [];

    /// <summary>Sum of the members' weights as of the group's registration.</summary>
    public int totalWeight;

    public void CalculateTotalWeight()
    {
        totalWeight = 0;
        foreach (var member in poolsInGroup)
        {
            totalWeight += member.weight;
        }
    }
}
