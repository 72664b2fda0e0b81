using System.Numerics;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Economy;

/// <summary>
/// Drops an enemy's coins where it dies, from the coin pool: as many as its kind is worth and the bounty upgrade
/// adds, each hopping to its
/// own spot on a spiral round the body, so that they neither stack nor draw on the random source.
/// </summary>
public sealed class CoinDrop : Component, ISceneCheck
{
    private const float GoldenAngle = 2.39996323f;
    private const float ChestHeight = 1.2f;
    private const float RestHeight = 0.35f;

    [Setting]
    private Health? health;

    private EnemyKind kind;
    private bool dropped;

    public EnemyKind Kind => kind;

    public void CheckScene(SceneCheck check) => check.Refuse(this, ObjectPooler.MissingFrom(check.Scene, [Coin.PoolTag]));

    /// <summary>The kind of the enemy on <paramref name="obj"/>: the boss if the scene's boss bar follows its hit points.</summary>
    public static EnemyKind KindOf(SceneObject obj, Health? health, BossHealthBar? bossBar)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (health is not null && bossBar is not null && ReferenceEquals(bossBar.BossHealth, health))
        {
            return EnemyKind.Boss;
        }

        return obj.GetComponent<ShootingEnemy>() is not null ? EnemyKind.Shooter : EnemyKind.Striker;
    }

    /// <summary>How many coins all the enemies of the scene can drop between them.</summary>
    public static int CoinsAhead(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var drops = new List<CoinDrop>();
        runtime.FindAll(drops);
        var bossBar = runtime.FindFirst<BossHealthBar>();
        var extra = ExtraCoins(runtime.Services.Find<IPersistentStore>());
        var count = 0;
        foreach (var drop in drops)
        {
            count += EconomyTable.CoinsFor(KindOf(drop.Object, drop.health, bossBar)) + extra;
        }

        return count;
    }

    private static int CoinsOf(EnemyKind kind, IPersistentStore? store) => EconomyTable.CoinsFor(kind) + ExtraCoins(store);

    private static int ExtraCoins(IPersistentStore? store) =>
        EconomyTable.ExtraCoinsPerKill(store is null ? 0 : Upgrades.Level(store, UpgradeKind.Bounty));

    protected override void BeforeFirstFrame()
    {
        kind = KindOf(Object, health, FindFirst<BossHealthBar>());
        health?.OnDeath.Subscribe(Drop);
    }

    private void Drop()
    {
        if (dropped)
        {
            return;
        }

        dropped = true;
        var store = Runtime.Services.Find<IPersistentStore>();
        var count = CoinsOf(kind, store);
        CoinWallet.Of(Runtime)?.Drop(count);
        var pooler = ObjectPooler.Instance;
        var at = Transform.Position;
        var start = at + new Vector3(0f, ChestHeight, 0f);
        for (var i = 0; i < count; i++)
        {
            var angle = i * GoldenAngle;
            var radius = 0.5f + (0.22f * MathF.Sqrt(i));
            var ground = at + new Vector3(PortableMath.Cos(angle) * radius, RestHeight, PortableMath.Sin(angle) * radius);
            var coin = pooler.SpawnObject(Coin.PoolTag, start).GetComponent<Coin>();
            coin?.Launch(start, ground, 1, i * 0.17f);
        }
    }
}
