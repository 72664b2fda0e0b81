namespace KnifeOrbit.Game.Flow;

/// <summary>The order in which the level manager moves through the level scenes.</summary>
public enum ScenesLoadType
{
    /// <summary>Linear until the order first wraps around, random from then on.</summary>
    RandomAfterLinear = 0,

    /// <summary>Linear, wrapping around.</summary>
    Linear = 1,

    /// <summary>Random from the first move to a next level on.</summary>
    Random = 2,
}
