namespace KnifeOrbit.Game.Framework;

/// <summary>Hashes of the animator parameters the player and the enemies drive; 0 until cached.</summary>
public static class AnimatorHashes
{
    public static int VerticalMovement { get; private set; }

    public static int Death { get; private set; }

    public static int Attack { get; private set; }

    public static void CacheHashes()
    {
        VerticalMovement = NameHash.Of("VerticalMovement");
        Death = NameHash.Of("Death");
        Attack = NameHash.Of("Attack");
    }

    /// <summary>Back to the state of a fresh app run, for tests.</summary>
    internal static void Reset()
    {
        VerticalMovement = 0;
        Death = 0;
        Attack = 0;
    }
}
