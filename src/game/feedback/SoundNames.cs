namespace KnifeOrbit.Game.Feedback;

/// <summary>The sounds of the content's sound bank that the game's feedback plays, by their file names.</summary>
public static class SoundNames
{
    public const string Pickup = "pickup";
    public const string Throw = "throw";
    public const string Hit = "hit";
    public const string Kill = "kill";
    public const string Hurt = "hurt";
    public const string Shot = "shot";
    public const string Clang = "clang";
    public const string Knock = "knock";
    public const string BossHit = "boss-hit";
    public const string Start = "start";
    public const string Win = "win";
    public const string GateOpen = "gate-open";
    public const string Lose = "lose";
    public const string Click = "click";
    public const string MusicLevel = "music-level";
    public const string MusicBoss = "music-boss";
}
