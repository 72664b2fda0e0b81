/*
 * Tests the shooting enemy together with its gun and the component that places its hands. Scene
 * builds one shooter at the origin, and each test sets the player's distance to choose between
 * firing, retreating and standing idle. Some tests set the attack radius to 0, which keeps the
 * shooter from firing so that the gun or the hands can be checked alone. Shots are counted through
 * the bullets present in the world.
 */
using System.Numerics;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Navigation;

namespace KnifeOrbit.Game.Tests.Enemies;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. The worlds need that, because they share
/// the static update lists that each new world clears.
/// </summary>
[Collection("Runtime")]
public sealed class ShootingEnemyTests
{
    /// <summary>A shooter at the origin facing +Z, its gun's barrel 1 unit ahead at height 1, hands on the gun.</summary>
    private static EnemyWorld Scene(float attackRadius = 10f, float startMoveRadius = 4f, float attackPeriod = 0.5f, int playerHealth = 100) =>
        new(playerHealth, playerCollider: false, build: (_, rt, roots) =>
        {
            // The player gets no collider here, so bullets have no player body to hit.
            var shooter = new ShootingEnemy();
            var o = EnemyWorld.EnemyBody(rt, "Shooter", Vector3.Zero, shooter, 1);
            var aim = new SceneObject(rt, "Aim");
            aim.Transform.SetParent(o.Transform, keepWorldPlacement: false);
            aim.Transform.LocalPosition = new Vector3(0, 1, 0);
            var constraint = aim.Add(new LookAtConstraint());
            var barrel = new SceneObject(rt, "Barrel");
            barrel.Transform.SetParent(aim.Transform, keepWorldPlacement: false);
            barrel.Transform.LocalPosition = new Vector3(0, 0, 1);
            var left = new SceneObject(rt, "LeftGrip");
            left.Transform.SetParent(aim.Transform, keepWorldPlacement: false);
            left.Transform.LocalPosition = new Vector3(-0.1f, 0, 0.6f);
            var right = new SceneObject(rt, "RightGrip");
            right.Transform.SetParent(aim.Transform, keepWorldPlacement: false);
            right.Transform.LocalPosition = new Vector3(0.1f, -0.05f, 0.3f);
            // The quarter turn sets this grip apart from the left one, so the rotation check on
            // the right hand cannot pass with an unrotated goal.
            right.Transform.LocalRotation = MathUtil.FromEuler(0, 0, 90);
            var gun = o.Add(new Gun().With("barrel", barrel));
            var ik = o.Add(new EnemyGunIK().With("leftHandIK", left).With("rightHandIK", right).With("aimConstraint", constraint)
                .With("animator", o.GetComponent<Animator>()).With("health", o.GetComponent<Health>()));
            shooter.With("enemyGunIk", ik).With("gun", gun).With("attackRadius", attackRadius)
                .With("startMoveRadius", startMoveRadius).With("attackPeriod", attackPeriod).With("movementSpeed", 1.5f);
            roots.Add(o);
        });

    /// <summary>
    /// Equals the number of shots fired as long as a test stays well inside a bullet's 10 second
    /// lifetime.
    /// </summary>
    private static int Bullets(EnemyWorld w) => w.All<Bullet>().Count;

    /// <summary>
    /// With radii 10 and 4, distance 2 gives both actions and 6 gives fire alone. The attack radius
    /// itself is outside the range: at exactly 10 no shot leaves.
    /// </summary>
    [Theory]
    [InlineData(2f, true, true)]
    [InlineData(6f, true, false)]
    [InlineData(10f, false, false)]
    [InlineData(14f, false, false)]
    public void FiresAndRetreatsByDistance(float distance, bool fires, bool retreats)
    {
        var w = Scene();
        w.Player.Transform.Position = new Vector3(0, 0, distance);
        w.Frames(1);

        var shooter = w.Enemy<ShootingEnemy>("Shooter");
        var agent = shooter.Object.GetComponent<NavigationAgent>()!;
        Assert.Equal(fires ? 1 : 0, Bullets(w));
        Assert.Equal(retreats ? -1f : 0f, shooter.Object.GetComponent<Animator>()!.GetFloat(AnimatorHashes.VerticalMovement));
        // The retreat target is one unit straight away from the player: with the player on +Z and
        // the shooter at the origin, that is (0, 0, -1). Without a retreat the destination stays
        // at zero.
        Assert.Equal(retreats ? new Vector3(0, 0, -1) : Vector3.Zero, agent.Destination);
        Assert.Equal(1.5f, agent.Speed);
    }

    [Fact]
    public void ShotsLeaveAtOnceThenEveryPeriod_AlsoWhileRetreating_OnTheLineAwayFromThePlayer()
    {
        var w = Scene(attackPeriod: 0.5f);
        w.Player.Transform.Position = new Vector3(1, 0, 2);
        var shooter = w.Enemy<ShootingEnemy>("Shooter");
        var agent = shooter.Object.GetComponent<NavigationAgent>()!;
        var shots = new List<double>();
        var seen = 0;
        // 100 frames last about 1.67 s. Shots fall near 0.02, 0.52, 1.02 and 1.52 s, which gives
        // the four expected below.
        for (var frame = 0; frame < 100; frame++)
        {
            // The player keeps close, so the shooter keeps backing away.
            var before = shooter.Transform.Position;
            // Keeps the offset constant at a distance of about 2.24, inside the move radius of 4,
            // so the direction of retreat is the same in each frame.
            w.Player.Transform.Position = before + new Vector3(1, 0, 2);
            w.Frames(1);
            var away = Vector3.Normalize(new Vector3(-1, 0, -2));
            // Measured from the position before the frame, because the destination is chosen
            // before the agent moves.
            Assert.True(Vector3.Distance(before + away, agent.Destination) < 1e-4f);
            var now = Bullets(w);
            if (now > seen)
            {
                shots.Add(w.Runtime.Time.NowPrecise);
                seen = now;
            }
        }

        Assert.Equal(1 / 60.0, shots[0], 6);
        Assert.Equal(4, shots.Count);
        for (var i = 1; i < shots.Count; i++)
        {
            // Shots can leave only on a frame, so a gap may exceed the period by up to one frame
            // but must not fall short of it.
            Assert.InRange(shots[i] - shots[i - 1], 0.5 - 1e-6, 0.5 + (1 / 60.0) + 1e-6);
        }

        Assert.True(shooter.Transform.Position.Length() > 0.5f, "the shooter backed away");
    }

    [Fact]
    public void Gun_PlacesAndPreparesTheBulletAtTheBarrel_OneShotPerPeriodOrEveryCallWithPeriodZero()
    {
        // An attack radius of 0 keeps the shooter from firing, so each bullet counted here comes
        // from a direct call to Fire.
        var w = Scene(attackRadius: 0f);
        w.Frames(1);
        var gun = w.Enemy<ShootingEnemy>("Shooter").Object.GetComponent<Gun>()!;
        // The gun has taken over the enemy's attack period by the first frame. Despite its name,
        // the value is the wait between shots in seconds.
        Assert.Equal(0.5f, gun.RateOfFire);

        gun.Fire();
        gun.Fire();
        var bullets = w.All<Bullet>();
        var bullet = Assert.Single(bullets);
        // No frame has passed since the shot, so the bullet must still be exactly at the barrel.
        Assert.Equal(gun.Barrel!.Transform.Position, bullet.Transform.Position);
        Assert.Equal(gun.Barrel.Transform.Rotation, bullet.Transform.Rotation);
        Assert.Equal(10f, bullet.RemainingLifeTime);
        Assert.NotNull(bullet.Line);

        gun.SetRateOfFire(0f);
        // 40 frames are about 0.67 s, longer than the 0.5 s wait left by the first shot. The three
        // calls that follow then add three bullets to the first one.
        w.Frames(40);
        gun.Fire();
        gun.Fire();
        gun.Fire();
        Assert.Equal(4, Bullets(w));
    }

    [Fact]
    public void HandsFollowTheirTargetsInTheIKPass_AndTheAimPointsAtThePlayersFirstChild()
    {
        var w = Scene(attackRadius: 0f);
        // About 8.5 units away, beyond the move radius of 4, so the shooter stands still while its
        // aim is checked.
        w.Player.Transform.Position = new Vector3(3, 0, 8);
        w.Frames(2);
        var o = w.Enemy<ShootingEnemy>("Shooter").Object;
        var animator = o.GetComponent<Animator>()!;
        var ik = o.GetComponent<EnemyGunIK>()!;

        // Reads every source of the constraint, so a second source added by mistake would fail
        // here too.
        var source = Assert.Single(Enumerable.Range(0, ik.AimConstraint!.SourceCount).Select(ik.AimConstraint.GetSource));
        Assert.Same(w.AimPoint, source.Source);
        Assert.Equal(1f, source.Weight);
        var aim = o.Transform.Find("Aim")!;
        var toTarget = Vector3.Normalize(w.AimPoint.Transform.Position - aim.Position);
        Assert.True(Vector3.Dot(toTarget, aim.Forward) > 0.9999f);

        foreach (var goal in new[] { HandGoal.LeftHand, HandGoal.RightHand })
        {
            Assert.Equal(1f, animator.GetIKPositionWeight(goal));
            Assert.Equal(1f, animator.GetIKRotationWeight(goal));
        }

        // The goals are read in the pass, before the constraint turns the gun later in the same step.
        var left = aim.Find("LeftGrip")!;
        var right = aim.Find("RightGrip")!;
        // The player stays where it was, so the constraint has no further turn to make, and goals
        // read before it still match the grips after it.
        w.Player.Transform.Position = new Vector3(3, 0, 8);
        w.Frames(1);
        Assert.True(Vector3.Distance(left.Position, animator.GetIKPosition(HandGoal.LeftHand)) < 1e-4f);
        Assert.True(Vector3.Distance(right.Position, animator.GetIKPosition(HandGoal.RightHand)) < 1e-4f);
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(right.Rotation, animator.GetIKRotation(HandGoal.RightHand))) > 0.9999f);
    }

    [Fact]
    public void AfterDeath_NoMoreShots_TheAimIsOff_AndTheHandsAreReleased()
    {
        var w = Scene();
        // Distance 6 is in the band where the shooter fires but does not retreat.
        w.Player.Transform.Position = new Vector3(0, 0, 6);
        w.Frames(1);
        Assert.Equal(1, Bullets(w));
        var o = w.Enemy<ShootingEnemy>("Shooter").Object;
        var ik = o.GetComponent<EnemyGunIK>()!;

        // The shooter has one hit point, so this kills it. The two checks that follow come before
        // any frame, so the aim and the hand component must switch off during the call itself.
        o.GetComponent<Health>()!.TakeDamage();
        Assert.False(ik.AimConstraint!.Active);
        Assert.False(ik.Enabled);
        // Two seconds cover four attack periods, in which a living shooter would have fired again.
        w.Seconds(2);
        Assert.Equal(1, Bullets(w));
        var animator = o.GetComponent<Animator>()!;
        Assert.Equal(0f, animator.GetIKPositionWeight(HandGoal.LeftHand));
        Assert.Equal(0f, animator.GetIKRotationWeight(HandGoal.RightHand));
    }
}
