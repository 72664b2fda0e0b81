/*
 * Tests the melee enemy: when it strikes, when it walks and when it does neither. Scene puts one
 * enemy with 3 hit points at the origin, and the tests move the player, step time and read the
 * results from the player's health, the agent's destination and the animator. A strike takes
 * effect in the same frame in which the enemy finds the player in range, so a single frame is
 * enough to see it.
 */
using System.Numerics;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Navigation;

namespace KnifeOrbit.Game.Tests.Enemies;

/// <summary>
/// Shares the collection with the other enemy tests, since Observer.Instance is static and is read
/// here after a loss.
/// </summary>
[Collection("Runtime")]
public sealed class StrikingEnemyTests
{
    private static EnemyWorld Scene(float attackRadius = 2f, float startMoveRadius = 6f, float attackPeriod = 1f, int playerHealth = 3) =>
        new(playerHealth, (_, rt, roots) => roots.Add(EnemyWorld.EnemyBody(rt, "Enemy", Vector3.Zero,
            new StrikingEnemy().With("attackRadius", attackRadius).With("startMoveRadius", startMoveRadius)
                .With("attackPeriod", attackPeriod).With("movementSpeed", 2.5f), 3)));

    /// <summary>
    /// With radii 2 and 6, the enemy strikes up to and including 2 and walks from 2 up to but not
    /// including 6. At exactly 2 it does both.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true, false, 0f)]
    [InlineData(2f, true, true, -1f)]
    [InlineData(4f, false, true, -1f)]
    [InlineData(6f, false, false, 0f)]
    [InlineData(9f, false, false, 0f)]
    public void BehaviourByDistance(float distance, bool strikes, bool walks, float verticalMovement)
    {
        var w = Scene();
        w.Player.Transform.Position = new Vector3(0, 0, distance);
        w.Frames(1);

        var enemy = w.Enemy<StrikingEnemy>("Enemy");
        var agent = enemy.Object.GetComponent<NavigationAgent>()!;
        // A strike costs one hit point, so the player drops from 3 to 2.
        Assert.Equal(strikes ? 2 : 3, w.PlayerHealth.CurrentHealth);
        Assert.Equal(strikes, enemy.Object.GetComponent<Animator>()!.IsTriggerSet(AnimatorHashes.Attack));
        Assert.Equal(verticalMovement, enemy.Object.GetComponent<Animator>()!.GetFloat(AnimatorHashes.VerticalMovement));
        Assert.Equal(2.5f, agent.Speed);
        // The destination was chosen from where the enemy stood at the start of the frame: the origin.
        Assert.Equal(walks ? new Vector3(0, 0, 1) : Vector3.Zero, agent.Destination);
        Assert.Equal(walks ? new Vector3(0, 0, 1) : Vector3.Zero, enemy.MoveDestination);
    }

    [Fact]
    public void WalkingBand_RenewsTheDestinationEveryFrame_AndTheEnemyCloses()
    {
        var w = Scene();
        w.Player.Transform.Position = new Vector3(4, 0, 0);
        var enemy = w.Enemy<StrikingEnemy>("Enemy");
        var agent = enemy.Object.GetComponent<NavigationAgent>()!;
        // At speed 2.5 the enemy covers at most 1.25 units in these 30 frames. The player, 4 units
        // away, therefore stays inside the walking band throughout.
        for (var i = 0; i < 30; i++)
        {
            var before = enemy.Transform.Position;
            w.Frames(1);
            // The target is one unit ahead of the enemy towards the player, not the player's own
            // position, so it has to move along with the enemy.
            var expected = before + Vector3.Normalize(w.Player.Transform.Position - before);
            Assert.True(Vector3.Distance(expected, agent.Destination) < 1e-4f, $"frame {i}: {agent.Destination} for {expected}");
        }

        Assert.True(enemy.Transform.Position.X > 0.5f, "the agent walked towards the player");
    }

    [Fact]
    public void Strikes_OnEntering_ThenEveryPeriod_AndNotAgainOnReturningBeforeThePeriod()
    {
        var w = Scene(attackPeriod: 1f, playerHealth: 10);
        w.Player.Transform.Position = new Vector3(0, 0, 1);
        w.Frames(1);
        Assert.Equal(9, w.PlayerHealth.CurrentHealth);

        // Out and back in within the period: no second strike until it has passed.
        w.Player.Transform.Position = new Vector3(0, 0, 30);
        // At distance 30 the enemy neither strikes nor walks, so it is still at the origin when
        // the player returns.
        w.Seconds(0.3);
        w.Player.Transform.Position = new Vector3(0, 0, 1);
        // About 0.92 s have passed by now, short of the 1 s period. The next 0.15 s cross it, and
        // the second strike lands.
        w.Seconds(0.6);
        Assert.Equal(9, w.PlayerHealth.CurrentHealth);
        w.Seconds(0.15);
        Assert.Equal(8, w.PlayerHealth.CurrentHealth);
        // Ends at about 2.57 s, so one more strike, due near 2.02 s, fits in.
        w.Seconds(1.5);
        Assert.Equal(7, w.PlayerHealth.CurrentHealth);
    }

    [Fact]
    public void PlayerOfThreeHitPoints_IsStruckAtOnceAndEveryPeriod_TheLossComesOnce_AndTheStrikesGoOn()
    {
        var w = Scene(attackPeriod: 0.5f, playerHealth: 3);
        w.Player.Transform.Position = new Vector3(0, 0, 1);
        var hits = new List<double>();
        w.PlayerHealth.OnDamaged.Subscribe(() => hits.Add(w.Runtime.Time.NowPrecise));

        w.Frames(1);
        Assert.Equal([w.Runtime.Time.NowPrecise], hits);
        // Together with the first frame this makes about 2.92 s. Strikes near 0.02, 0.52, 1.02,
        // 1.52, 2.02 and 2.52 s give six, and the seventh would come after 3 s.
        w.Seconds(2.9);

        Assert.Equal(6, hits.Count);
        for (var i = 1; i < hits.Count; i++)
        {
            Assert.InRange(hits[i] - hits[i - 1], 0.5 - 1e-6, 0.5 + (1 / 60.0) + 1e-6);
        }

        // Health is not held at zero: six strikes on 3 hit points leave -3.
        Assert.Equal(3 - 6, w.PlayerHealth.CurrentHealth);
        // The player dies on the third strike, and the three that follow must not report the loss
        // again.
        Assert.Single(w.LogTexts, t => t == "OnLoseLevel");
        Assert.True(Observer.Instance.IsGameOver);
    }

    [Fact]
    public void AttackRadiusAtLeastTheWalkingRadius_NeverWalks()
    {
        // Walking needs a distance of at least the attack radius and below the move radius. With 3
        // and 2 no distance meets both, and the four distances below probe around these limits.
        var w = Scene(attackRadius: 3f, startMoveRadius: 2f, playerHealth: 100);
        var enemy = w.Enemy<StrikingEnemy>("Enemy");
        foreach (var z in new[] { 1.5f, 2.5f, 3f, 5f })
        {
            w.Player.Transform.Position = new Vector3(0, 0, z);
            w.Frames(10);
            Assert.Equal(Vector3.Zero, enemy.MoveDestination);
            Assert.Equal(0f, enemy.Object.GetComponent<Animator>()!.GetFloat(AnimatorHashes.VerticalMovement));
        }

        Assert.Equal(Vector3.Zero, enemy.Transform.Position);
    }

    [Fact]
    public void WithoutAPlayer_TheSetupReportsItOnce_AndTheEnemyStandsIdle()
    {
        var w = Scene();
        // The tag is removed before the first frame, so the enemy's setup finds no player. The 30
        // frames then show that the error is not repeated.
        w.Player.Tag = "Untagged";
        w.Frames(30);

        var error = Assert.Single(w.World.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("no object tagged Player", error.Text, StringComparison.Ordinal);
        Assert.Equal(Vector3.Zero, w.Enemy<StrikingEnemy>("Enemy").Transform.Position);
    }

    [Fact]
    public void Dead_NeitherStrikesNorMoves()
    {
        var w = Scene(playerHealth: 10);
        w.Player.Transform.Position = new Vector3(0, 0, 4);
        // At distance 4 the enemy is walking, so it dies in motion and the test also covers
        // stopping.
        w.Frames(10);
        var enemy = w.Enemy<StrikingEnemy>("Enemy");
        var health = enemy.Object.GetComponent<KnifeOrbit.Game.Player.Health>()!;
        health.TakeDamage();
        health.TakeDamage();
        health.TakeDamage();
        var at = enemy.Transform.Position;
        // One unit away is inside the attack radius, where a living enemy would strike within
        // these two seconds.
        w.Player.Transform.Position = at + new Vector3(0, 0, 1);
        w.Seconds(2);
        Assert.Equal(10, w.PlayerHealth.CurrentHealth);
        // X and Z are compared to four decimals, and height is left out.
        Assert.Equal(at.X, enemy.Transform.Position.X, 4);
        Assert.Equal(at.Z, enemy.Transform.Position.Z, 4);
    }
}
