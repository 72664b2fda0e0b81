/*
 * Follows pooled bullets from the muzzle to their end: flight, line, lifetime, damage, debris, and
 * what a knife ring does to them. Fire launches a bullet as the tests need it, and RingScene with
 * GatherKnives sets up a player whose ring holds a known number of knives. The world is then
 * stepped in small frames until the bullet's object no longer exists. The bullet component is
 * still read after that, because its parts and line are what the tests inspect at the end.
 */
using System.Numerics;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Game.Tests.Enemies;

[Collection("Runtime")]
public sealed class BulletTests
{
    private const float Step = 0.02f;

    /// <summary>Fires one bullet from the pool as a gun would: placed at the muzzle, turned, then prepared.</summary>
    private static Bullet Fire(EnemyWorld w, Vector3 from, Vector3 towards)
    {
        var o = w.Pooler.SpawnObject(GameConstants.PoolBullet, from, MathUtil.LookRotation(towards - from));
        var bullet = o.GetComponent<Bullet>()!;
        // Comes after placing and turning, since the line's first point has to be the muzzle and
        // not where the pooled object was before.
        bullet.PrepareBullet();
        return bullet;
    }

    /// <summary>A ring around the player, owned by it, with the given number of knives.</summary>
    private static EnemyWorld RingScene(int knives, int playerHealth = 3) => new(playerHealth, (world, rt, roots) =>
    {
        var ring = new SceneObject(rt, "KnivesRing") { Tag = GameConstants.TagKnivesRing };
        var sphere = ring.Add(new SphereCollider().With("isTrigger", true).With("radius", 2f));
        ring.Add(new KnivesRing { owner = world.Player, maxKnivesCount = 10, ringRadiusBorders = new Vector2(2, 3), sphereCollider = sphere });
        roots.Add(ring);
        for (var i = 0; i < knives; i++)
        {
            // The knives start loose in the level. They count for the ring once GatherKnives has
            // delivered their contacts, so a test must call it before it expects protection.
            var knife = EnemyWorld.KnifeTemplate().Build(rt, null);
            knife.Transform.Position = new Vector3(0, 1, 2);
            roots.Add(knife);
        }
    });

    /// <summary>Hands every loose knife to the ring, as their touching it would.</summary>
    private static void GatherKnives(EnemyWorld w)
    {
        var ring = w.Runtime.FindByPath("KnivesRing")!.GetComponent<SphereCollider>()!;
        foreach (var knife in w.All<Knife>())
        {
            w.Runtime.DeliverTriggerContact(ring, knife.Object.GetComponent<Collider>()!);
        }
    }

    /// <summary>
    /// Speed is a distance per frame, not per second: 60 frames of 0.5 m make 30 m, and 30 frames
    /// make 15 m.
    /// </summary>
    [Theory]
    [InlineData(60, 30f)]
    [InlineData(30, 15f)]
    public void FliesItsSpeedEveryFrame_WhateverTheFrameRate_DrawingALineFromTheMuzzle(int fps, float metresInASecond)
    {
        var w = new EnemyWorld(3, playerCollider: false);
        var muzzle = new Vector3(1, 1, 0);
        var bullet = Fire(w, muzzle, new Vector3(1, 1, 50));
        w.Seconds(1.0, dt: 1f / fps);

        Assert.Equal(metresInASecond, bullet.Transform.Position.Z, 3);
        Assert.Equal(muzzle, bullet.Line!.GetPosition(0));
        Assert.Equal(bullet.Transform.Position, bullet.Line.GetPosition(1));
        Assert.Equal(0.3f, bullet.Line.WidthMultiplier);
        Assert.False(bullet.Line.CastShadows);
    }

    [Fact]
    public void TouchingNothing_BurstsInTheFrameItsLifeRunsOut()
    {
        // The player has no collider here, so the bullet cannot end early by hitting it.
        var w = new EnemyWorld(3, playerCollider: false);
        var bullet = Fire(w, new Vector3(0, 1, 0), new Vector3(0, 1, -10));
        var o = bullet.Object;
        var firedAt = w.Runtime.Time.NowPrecise;
        while (SceneEntity.Exists(o))
        {
            // Read before the frame, because the check for the last step needs the life that was
            // left going into it. A bullet that outlives the frame must have life to spare; one
            // that is gone must have had no more than a step left.
            var lifeBefore = bullet.RemainingLifeTime;
            w.Frames(1, Step);
            if (SceneEntity.Exists(o))
            {
                Assert.True(bullet.RemainingLifeTime > 0f);
            }
            else
            {
                Assert.True(lifeBefore - Step <= 0f);
            }
        }

        // The lifetime is 10 s, give or take one step, as the bullet can only end at a step.
        Assert.InRange(w.Runtime.Time.NowPrecise - firedAt, 10 - Step, 10 + Step);
        Assert.Equal(2, bullet.BulletParts.Count);
    }

    [Fact]
    public void TouchingAnyDamageable_TakesOneHitPoint_AndBurstsInThatStep()
    {
        var w = new EnemyWorld(5, (_, rt, roots) =>
        {
            var crate = new SceneObject(rt, "Crate");
            crate.Transform.Position = new Vector3(0, 1, 6);
            crate.Add(new Health().With("maxHealth", 4));
            crate.Add(new BoxCollider());
            roots.Add(crate);
        });
        w.Frames(1, Step);
        var crate = w.Runtime.FindByPath("Crate")!.GetComponent<Health>()!;
        // The player moves to the side opposite the crate, so that two bullets from one point fly
        // apart and each meets one target.
        w.Player.Transform.Position = new Vector3(0, 0, -6);
        var atCrate = Fire(w, new Vector3(0, 1, 0), new Vector3(0, 1, 6));
        var atPlayer = Fire(w, new Vector3(0, 1, 0), new Vector3(0, 1, -6));
        var lastSeen = new Dictionary<Bullet, Vector3>();
        while (SceneEntity.Exists(atCrate.Object) || SceneEntity.Exists(atPlayer.Object))
        {
            w.Frames(1, Step);
            // Ends the loop with a failure if a bullet misses. At 0.5 m a frame, 6 m takes about
            // 12 frames, or 0.24 s.
            Assert.True(w.Runtime.Time.Now < 2f, "the bullets should have hit by now");
        }

        // Crate and player start with different health, 4 and 5, and each loses exactly one.
        Assert.Equal(3, crate.CurrentHealth);
        Assert.Equal(4, w.PlayerHealth.CurrentHealth);
        foreach (var bullet in new[] { atCrate, atPlayer })
        {
            Assert.False(SceneEntity.Exists(bullet.Line));
            Assert.Equal(2, bullet.BulletParts.Count);
            foreach (var part in bullet.BulletParts)
            {
                // The parts are cut loose from the bullet, so they can outlive its object and fall
                // by themselves.
                Assert.Null(part.Transform.Parent);
                var body = part.GetComponent<RigidBody>()!;
                Assert.False(body.IsKinematic);
                Assert.Equal(10f, body.Velocity.Length(), 3);
                // A spin of 10 about a random axis, held to the body's cap.
                Assert.Equal(MathF.Min(10f, body.MaxAngularVelocity), body.AngularVelocity.Length(), 3);
                // Both vectors are divided by 10 to compare directions; equal ones would mean the
                // throw's direction was reused for the spin.
                Assert.True(Vector3.Distance(body.Velocity / 10f, body.AngularVelocity / 10f) > 1e-3f, "the spin takes a direction of its own");
            }
        }

        // The debris falls on under physics.
        var part0 = atCrate.BulletParts[0];
        var y = part0.Transform.Position.Y;
        w.Frames(50, Step);
        Assert.True(part0.Transform.Position.Y < y - 1f);
    }

    [Fact]
    public void ARingWithKnives_StopsTheBullet_AnEmptyRingLetsItThrough()
    {
        // The same shot is fired with one knife and with none, so the knife count alone decides
        // between the two outcomes.
        foreach (var knives in new[] { 1, 0 })
        {
            var w = RingScene(knives);
            w.Frames(1, Step);
            GatherKnives(w);
            w.Frames(2, Step);
            var ring = w.Runtime.FindByPath("KnivesRing")!.GetComponent<KnivesRing>()!;
            Assert.Equal(knives, ring.KnivesCount);

            var bullet = Fire(w, new Vector3(0, 1, 10), new Vector3(0, 1, 0));
            var crossedRingAt = double.NaN;
            while (SceneEntity.Exists(bullet.Object) && w.Runtime.Time.Now < 3f)
            {
                w.Frames(1, Step);
                // The ring's sphere has radius 2, so a Z below 2 means the bullet is inside it.
                // The value stays NaN if the bullet was gone before it got there.
                if (double.IsNaN(crossedRingAt) && SceneEntity.Exists(bullet.Object) && bullet.Transform.Position.Z < 2f)
                {
                    crossedRingAt = bullet.Transform.Position.Z;
                }
            }

            // The bullet ends in both cases; where it ended and the player's health tell them
            // apart.
            Assert.False(SceneEntity.Exists(bullet.Object));
            if (knives > 0)
            {
                Assert.Equal(3, w.PlayerHealth.CurrentHealth);
                Assert.True(double.IsNaN(crossedRingAt), "the bullet burst at the ring's edge");
            }
            else
            {
                Assert.Equal(2, w.PlayerHealth.CurrentHealth);
                Assert.False(double.IsNaN(crossedRingAt), "the bullet flew on inside the ring");
            }
        }
    }

    [Fact]
    public void AKnifeLyingInTheLevel_DoesNotStopABullet()
    {
        var w = new EnemyWorld(3, (_, rt, roots) =>
        {
            var knife = EnemyWorld.KnifeTemplate().Build(rt, null);
            // The knife lies right on the path from Z = 8 to the player, and this world is given
            // no ring.
            knife.Transform.Position = new Vector3(0, 1, 3);
            roots.Add(knife);
        });
        w.Frames(1, Step);
        var bullet = Fire(w, new Vector3(0, 1, 8), new Vector3(0, 1, 0));
        // 40 frames cover up to 20 m, well beyond the 8 m to the player.
        w.Frames(40, Step);
        Assert.False(SceneEntity.Exists(bullet.Object));
        Assert.Equal(2, w.PlayerHealth.CurrentHealth);
    }
}
