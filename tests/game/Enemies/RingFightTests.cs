/*
 * Plays the knife ring against a striking and a shooting enemy. Scene puts a ring around the
 * player and parks loose knives far away, and GatherKnives then hands them to the ring through
 * trigger contacts delivered by hand. The knife count is thus fixed before the fight starts. Both
 * tests step one frame first, gather, and then let the fight run for a few seconds before they
 * check health, knives and the loss of the level.
 */
using System.Numerics;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Game.Tests.Enemies;

/// <summary>The player's ring of knives against the two enemy kinds, with the real ring and knives.</summary>
[Collection("Runtime")]
public sealed class RingFightTests
{
    /// <summary>
    /// Extends the basic world with the ring and its knives, and lets the caller add the enemies
    /// after them.
    /// </summary>
    private static EnemyWorld Scene(int knives, Action<Runtime, List<SceneObject>> enemies, int playerHealth = 3) =>
        new(playerHealth, (world, rt, roots) =>
        {
            var ring = new SceneObject(rt, "KnivesRing") { Tag = GameConstants.TagKnivesRing };
            ring.Transform.Position = new Vector3(0, 1, 0);
            var sphere = ring.Add(new SphereCollider().With("isTrigger", true).With("radius", 2f));
            ring.Add(new KnivesRing { owner = world.Player, maxKnivesCount = 10, ringRadiusBorders = new Vector2(2, 3), sphereCollider = sphere });
            roots.Add(ring);
            for (var i = 0; i < knives; i++)
            {
                var knife = EnemyWorld.KnifeTemplate().Build(rt, null);
                // At z = -30 the knives lie far outside the ring's trigger radius of 2, so they
                // stay loose until GatherKnives delivers them.
                knife.Transform.Position = new Vector3(i, 1, -30);
                roots.Add(knife);
            }

            enemies(rt, roots);
        });

    private static KnivesRing GatherKnives(EnemyWorld w)
    {
        var ring = w.Runtime.FindByPath("KnivesRing")!;
        // All returns a separate list, so knives joining the ring do not disturb the loop. With no
        // knives the ring comes back empty.
        foreach (var knife in w.All<Knife>())
        {
            w.Runtime.DeliverTriggerContact(ring.GetComponent<SphereCollider>()!, knife.Object.GetComponent<Collider>()!);
        }

        return ring.GetComponent<KnivesRing>()!;
    }

    [Fact]
    public void FiveKnivesAgainstThreeHitPoints_ThrowThreeKnivesHalfASecondApart_AndLeaveTwo()
    {
        // At distance 10 with an attack radius of 1 and no walking band, the enemy neither strikes
        // nor approaches, so the player must end with all 3 hit points.
        var w = Scene(5, (rt, roots) => roots.Add(EnemyWorld.EnemyBody(rt, "Enemy", new Vector3(0, 0, 10),
            new StrikingEnemy().With("attackRadius", 1f).With("startMoveRadius", 0f).With("attackPeriod", 1f), 3)));
        w.Frames(1, 0.02f);
        var ring = GatherKnives(w);
        Assert.Equal(5, ring.KnivesCount);
        var enemy = w.Enemy<StrikingEnemy>("Enemy");
        var hits = new List<(double Time, int Knives)>();
        // The knife count is read inside the damage event, which shows that the knife has already
        // left the ring when its hit lands.
        enemy.Object.GetComponent<Health>()!.OnDamaged.Subscribe(() => hits.Add((w.Runtime.Time.NowPrecise, ring.KnivesCount)));

        // The enemy stands outside the trigger, so the contact is delivered by hand. This single
        // contact has to set off all three throws.
        w.Runtime.DeliverTriggerContact(ring.Object.GetComponent<SphereCollider>()!, enemy.Object.GetComponent<CapsuleCollider>()!);
        // At 0.02 s a frame, half a second is exactly 25 frames, which lets the gaps be compared
        // to six decimals.
        w.Seconds(3, dt: 0.02f);

        Assert.Equal(3, hits.Count);
        Assert.Equal(0.5, hits[1].Time - hits[0].Time, 6);
        Assert.Equal(0.5, hits[2].Time - hits[1].Time, 6);
        // Each hit comes with one knife thrown off the ring.
        Assert.Equal([4, 3, 2], hits.Select(h => h.Knives));
        Assert.Equal(2, ring.KnivesCount);
        Assert.False(enemy.IsAlive);
        Assert.Equal(3, w.PlayerHealth.CurrentHealth);
        Assert.False(Observer.Instance.IsGameOver);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void BulletsAtAPlayerInARing_AreStoppedByKnives_AndThroughAnEmptyRingLoseTheLevel(int knives)
    {
        var w = Scene(knives, (rt, roots) =>
        {
            var shooter = new ShootingEnemy();
            // Distance 9 lies between the move radius of 3 and the attack radius of 15, so the
            // shooter fires without backing away.
            var o = EnemyWorld.EnemyBody(rt, "Shooter", new Vector3(0, 0, 9), shooter, 1);
            var aim = new SceneObject(rt, "Aim");
            aim.Transform.SetParent(o.Transform, keepWorldPlacement: false);
            // The same height as the player's aim point, which keeps the line of fire level.
            aim.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
            var constraint = aim.Add(new LookAtConstraint());
            var barrel = new SceneObject(rt, "Barrel");
            barrel.Transform.SetParent(aim.Transform, keepWorldPlacement: false);
            barrel.Transform.LocalPosition = new Vector3(0, 0, 0.8f);
            var gun = o.Add(new Gun().With("barrel", barrel));
            var ik = o.Add(new EnemyGunIK().With("leftHandIK", barrel).With("rightHandIK", barrel).With("aimConstraint", constraint)
                .With("animator", o.GetComponent<Animator>()).With("health", o.GetComponent<Health>()));
            shooter.With("enemyGunIk", ik).With("gun", gun).With("attackRadius", 15f).With("startMoveRadius", 3f)
                .With("attackPeriod", 0.4f).With("movementSpeed", 1f);
            roots.Add(o);
        });
        w.Frames(1, 0.02f);
        Assert.Equal(knives, GatherKnives(w).KnivesCount);

        // With a period of 0.4 s this leaves time for about ten shots, well above the player's 3
        // hit points.
        w.Seconds(4, dt: 1f / 60f);

        if (knives > 0)
        {
            Assert.Equal(3, w.PlayerHealth.CurrentHealth);
            Assert.DoesNotContain("OnLoseLevel", w.LogTexts);
        }
        else
        {
            // Shots go on after the death, so health may fall below zero, yet the loss must be
            // logged once.
            Assert.True(w.PlayerHealth.CurrentHealth <= 0);
            Assert.Single(w.LogTexts, t => t == "OnLoseLevel");
        }

        // A dead shooter stops firing, so this rules out its death as the reason the player
        // survived.
        Assert.True(w.Enemy<ShootingEnemy>("Shooter").IsAlive);
    }
}
