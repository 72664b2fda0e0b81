using KnifeOrbit.Game.Pooling;

namespace KnifeOrbit.Game.Economy;

/// <summary>
/// Fills the coin pool over the level's first frames with as many coins as its enemies can drop, a few a frame:
/// kills in play then take coins from the pool's queue and make none, and no one frame pays for a crowd's worth.
/// The level's first frame, which holds the first steps of all its enemies, is left alone: the coins are counted
/// after it and made from the next on. The coins taken are held switched off until the last is made and then all
/// given back; given back sooner, the next frame's take would find them again and the pool would not grow.
/// </summary>
internal sealed class CoinPoolFill
{
    /// <summary>Coins made a frame: a few tenths of a millisecond, done within the first seconds of a level.</summary>
    public const int PerFrame = 16;

    private readonly Runtime runtime;
    private readonly ObjectPooler pooler;
    private List<SceneObject>? held;
    private int target;
    private bool firstFrameOver;

    private CoinPoolFill(Runtime runtime, ObjectPooler pooler)
    {
        this.runtime = runtime;
        this.pooler = pooler;
    }

    /// <summary>Whether every coin has been made and given back to the pool.</summary>
    public bool Done { get; private set; }

    /// <summary>A fill for the coins the level's enemies can drop; null in a scene without a pooler.</summary>
    public static CoinPoolFill? Start(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.FindFirst<ObjectPooler>() is { } pooler ? new CoinPoolFill(runtime, pooler) : null;
    }

    /// <summary>Called after every frame: counts the coins after the first, then makes a frame's worth; gives
    /// them all back once the last is made.</summary>
    public void Step()
    {
        if (Done)
        {
            return;
        }

        if (!firstFrameOver)
        {
            firstFrameOver = true;
            return;
        }

        if (held is null)
        {
            target = CoinDrop.CoinsAhead(runtime);
            held = new List<SceneObject>(target);
        }

        var count = Math.Min(PerFrame, target - held.Count);
        for (var i = 0; i < count; i++)
        {
            var coin = pooler.SpawnObject(Coin.PoolTag);
            coin.SetActive(false);
            held.Add(coin);
        }

        if (held.Count < target)
        {
            return;
        }

        foreach (var coin in held)
        {
            pooler.ReturnObject(coin, Coin.PoolTag);
        }

        held.Clear();
        Done = true;
    }
}
