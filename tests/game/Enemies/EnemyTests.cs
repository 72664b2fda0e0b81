/*
 * Checks a plain enemy while it lives and as it dies: it turns towards the player, and on death it
 * greys, stops its agent and collider, and after a random delay hands its body to the ragdoll.
 * Scene places one enemy in an EnemyWorld, and Limbs fetches the rigid bodies whose switch from
 * kinematic to dynamic marks the ragdoll's start. Deaths are caused through the Health component,
 * so the path from damage to the enemy's reaction is covered too.
 */
using System.Numerics;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Navigation;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Tests.Enemies;

[Collection("Runtime")]
public sealed class EnemyTests
{
    private static EnemyWorld Scene(Vector3 enemyAt, int enemyHealth = 1, int seed = 1) =>
        new(3, (_, rt, roots) => roots.Add(EnemyWorld.EnemyBody(rt, "Enemy", enemyAt, new Enemy(), enemyHealth)), seed);

    /// <summary>
    /// Relies on the enemy body having its ragdoll limbs as its first children, in an unbroken run.
    /// </summary>
    private static RigidBody[] Limbs(SceneObject enemy) =>
        [.. Enumerable.Range(0, EnemyWorld.RagdollLimbs).Select(i => enemy.Transform.GetChild(i).Object.GetComponent<RigidBody>()!)];

    [Fact]
    public void FacesThePlayer_AboutTheVerticalAxisOnly_AndKeepsItsFacingOnceDead()
    {
        var w = Scene(new Vector3(0, 0, 0));
        var enemy = w.Enemy<Enemy>("Enemy");
        // The player is raised to Y = 5 so that an enemy which aimed straight at it would tilt.
        // The expected facing is (1, 0, 1) normalized, about 0.707 on X and Z.
        w.Player.Transform.Position = new Vector3(3, 5, 3);
        w.Frames(1);

        var forward = enemy.Transform.Forward;
        Assert.Equal(0f, forward.Y, 5);
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, 1)).X, forward.X, 5);
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, 1)).Z, forward.Z, 5);
        Assert.Equal(1f, enemy.Transform.Up.Y, 5);

        // Straight above: no horizontal direction, so the facing stays.
        w.Player.Transform.Position = new Vector3(0, 4, 0);
        w.Frames(1);
        Assert.Equal(forward.X, enemy.Transform.Forward.X, 5);

        w.Player.Transform.Position = new Vector3(-4, 0, 1);
        w.Frames(1);
        // The player moves to another side after the death, so a facing still being updated would
        // show as a changed rotation.
        var atDeath = enemy.Transform.Rotation;
        enemy.Object.GetComponent<Health>()!.TakeDamage();
        w.Player.Transform.Position = new Vector3(2, 0, -7);
        w.Frames(5);
        Assert.Equal(atDeath, enemy.Transform.Rotation);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Death_GreysAndSwitchesOff_ThenTheWholeRagdollTurnsDynamicBetweenATenthAndHalfASecond(int seed)
    {
        var w = Scene(new Vector3(0, 0, 5), seed: seed);
        var enemy = w.Enemy<Enemy>("Enemy");
        var o = enemy.Object;
        var limbs = Limbs(o);
        w.Frames(2);

        o.GetComponent<Health>()!.TakeDamage();
        var diedAt = w.Runtime.Time.NowPrecise;

        // No frame has run since the damage, so these effects must happen within the TakeDamage
        // call. The animator is still on, because it has the death to play until the ragdoll takes
        // over.
        Assert.False(enemy.IsAlive);
        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f, 1f), o.GetComponent<MeshRenderer>()!.Color);
        Assert.True(o.GetComponent<Animator>()!.IsTriggerSet(AnimatorHashes.Death));
        Assert.False(o.GetComponent<NavigationAgent>()!.Enabled);
        Assert.False(o.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.True(o.GetComponent<Animator>()!.Enabled);

        double? turnedAt = null;
        // Stops after 60 frames, about a second, so a ragdoll that does not start fails the check
        // below instead of hanging the test.
        for (var frame = 0; frame < 60 && turnedAt is null; frame++)
        {
            w.Frames(1);
            var dynamic = limbs.Count(l => !l.IsKinematic);
            Assert.True(dynamic == 0 || dynamic == limbs.Length, "the limbs turn dynamic in one step");
            if (dynamic > 0)
            {
                turnedAt = w.Runtime.Time.NowPrecise;
                Assert.False(o.GetComponent<Animator>()!.Enabled);
                Assert.All(limbs, l => Assert.Equal(1f, l.Velocity.Length(), 4));
                // The limbs share a speed of 1 but must differ in direction, so one push reused
                // for the whole body would fail.
                Assert.Equal(limbs.Length, limbs.Select(l => l.Velocity).Distinct().Count());
            }
        }

        Assert.NotNull(turnedAt);
        var delay = turnedAt!.Value - diedAt;
        // The change is seen at the end of a frame, so a full delay of 0.5 s can show up to 1/60 s
        // late, at about 0.517 s.
        Assert.InRange(delay, 0.1 - 1e-6, 0.5 + (1 / 60.0) + 1e-6);

        // An enemy's death ends nothing: the hub raises no event.
        Assert.False(Observer.Instance.IsGameOver);
        Assert.DoesNotContain(w.LogTexts, t => t.StartsWith("On", StringComparison.Ordinal));
    }

    [Fact]
    public void SecondDeath_SetsTheTriggerAgain_AndRunsTheRagdollAgain()
    {
        var w = Scene(new Vector3(0, 0, 5), enemyHealth: 1);
        var o = w.Enemy<Enemy>("Enemy").Object;
        var animator = o.GetComponent<Animator>()!;
        var limbs = Limbs(o);
        w.Frames(1);
        o.GetComponent<Health>()!.TakeDamage();
        // 0.6 s is longer than the longest delay of 0.5 s, so the ragdoll has surely started.
        w.Seconds(0.6);
        Assert.All(limbs, l => Assert.False(l.IsKinematic));

        // Puts the trigger, the animator and the limbs back by hand, so whatever is found set
        // afterwards comes from the second death.
        animator.ResetTrigger(AnimatorHashes.Death);
        animator.Enabled = true;
        foreach (var l in limbs)
        {
            l.IsKinematic = true;
        }

        // The enemy had 1 health and has lost it already, yet further damage reports a death
        // again.
        o.GetComponent<Health>()!.TakeDamage();
        Assert.True(animator.IsTriggerSet(AnimatorHashes.Death));
        w.Seconds(0.6);
        Assert.False(animator.Enabled);
        Assert.All(limbs, l => Assert.False(l.IsKinematic));
    }

    [Fact]
    public void EmptyRagdoll_IsAllowed()
    {
        var w = new EnemyWorld(3, (_, rt, roots) =>
        {
            var o = EnemyWorld.EnemyBody(rt, "Enemy", new Vector3(0, 0, 5), new Enemy(), 1);
            // Swaps the limbs for an empty array while the world is still being built, before a
            // frame has run.
            o.GetComponent<Enemy>()!.With("ragDoll", Array.Empty<RigidBody>());
            roots.Add(o);
        });
        w.Frames(1);
        w.Enemy<Enemy>("Enemy").Object.GetComponent<Health>()!.TakeDamage();
        w.Seconds(0.6);
        // The animator is switched off even without limbs, which shows that the delayed step ran
        // to that point.
        Assert.False(w.Enemy<Enemy>("Enemy").Object.GetComponent<Animator>()!.Enabled);
        Assert.DoesNotContain(w.World.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
