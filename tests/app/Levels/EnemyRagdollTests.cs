/*
 * Runs a level for half a second, then kills its enemies one after another and checks each one's
 * limbs before and after its death. Whether a limb is in the physics world is read off its
 * collider's bounds: default bounds mean out, other bounds mean in. The runtime is closed in the
 * finally block, so that a failed assertion does not skip it.
 */
using KnifeOrbit.App.Tests.Autopilot;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.App.Tests.Levels;

/// <summary>The shipped enemies' limbs keep out of the physics world while they live and fall together when they die.</summary>
[Collection("Runtime")]
public sealed class EnemyRagdollTests
{
    [Theory]
    [InlineData("level03")] // strikers
    [InlineData("level04")] // shooters
    public void LivingEnemysLimbs_AreOutOfTheWorld_UntilItsRagdollFalls(string scene)
    {
        var (runtime, _) = AutopilotLevelTests.Start(scene);
        try
        {
            for (var i = 0; i < 30; i++)
            {
                runtime.Frame(1 / 60f);
            }

            var enemies = new List<Enemy>();
            runtime.FindAll(enemies);
            Assert.NotEmpty(enemies);
            foreach (var enemy in enemies)
            {
                var limbs = new List<RigidBody>();
                enemy.Object.GetComponentsInChildren(limbs);
                Assert.Equal(7, limbs.Count);
                Assert.All(limbs, l => Assert.Equal(default, l.Object.GetComponent<Collider>()!.Bounds));

                var health = enemy.Object.GetComponent<Health>()!;
                // Damage is repeated until health runs out, so the test holds for any number of
                // hits an enemy takes.
                while (health.CurrentHealth > 0)
                {
                    health.TakeDamage();
                }

                // Read before another frame runs, so that the drop is measured from where the
                // enemy stood; the first body found counts as the hips.
                var hips = limbs[0].Transform.Position.Y;
                for (var i = 0; i < 90; i++)
                {
                    runtime.Frame(1 / 60f);
                }

                Assert.All(limbs, l => Assert.NotEqual(default, l.Object.GetComponent<Collider>()!.Bounds));
                var joints = new List<BallJoint>();
                enemy.Object.GetComponentsInChildren(joints);
                Assert.NotEmpty(joints);
                Assert.All(joints, j => Assert.True(j.IsConnected));
                Assert.True(limbs[0].Transform.Position.Y < hips - 0.2f, $"{enemy.Object.Path} did not fall");
            }
        }
        finally
        {
            AutopilotLevelTests.Close(runtime);
        }
    }
}
