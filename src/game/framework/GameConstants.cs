namespace KnifeOrbit.Game.Framework;

/// <summary>Tags, pool tags and store keys that components must agree on; fills the animator hashes.</summary>
public sealed class GameConstants : Component
{
    public const string TagKnife = "Knife";
    public const string TagPlayer = "Player";
    public const string TagKnivesRing = "KnivesRing";
    public const string TagLose = "Lose";

    public const string PoolKnife = "Knife";
    public const string PoolBullet = "Bullet";
    public const string PoolPoof = "Poof";

    public const string PrefsCurrentScene = "CurrentScene";
    public const string PrefsIsLevelCirclePassed = "IsLevelCirclePassed";

    protected override void BeforeFirstFrame() => AnimatorHashes.CacheHashes();
}
