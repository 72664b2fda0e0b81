/*
 * Each update of a living enemy with a player turns it, tries to fire and then sets its walk; the
 * radii are tested separately, so it can shoot while backing away. The base class supplies the
 * player, the turn, the distance and the isAlive flag that death clears. The gun's own timer sets
 * the pace of fire.
 */
using System.Numerics;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Game.Enemies;

/// <summary>
/// The ranged enemy: it fires its gun at a player within <c>attackRadius</c> and backs away from a player
/// within <c>startMoveRadius</c>; it never approaches.
/// </summary>
public sealed class ShootingEnemy : Enemy
{

    [Setting]
    private EnemyGunIK? enemyGunIk;

    [Setting]
    private Gun? gun;

    [Setting]
    private float attackPeriod;

    [Setting]
    private float movementSpeed;

    [Setting]
    private float attackRadius;

    [Setting]
    private float startMoveRadius;

    public float AttackRadius => attackRadius;

    public float StartMoveRadius => startMoveRadius;

    /// <summary>The gun aims at the player's first child.</summary>
    protected override string? SceneProblem(BuiltScene scene)
    {
        // The base check comes first: once it passes, a tagged player exists and the lookup below
        // can't be null.
        if (base.SceneProblem(scene) is { } problem)
        {
            return problem;
        }

        var target = scene.FindWithTag(GameConstants.TagPlayer)!;
        return target.Transform.ChildCount == 0 ? $"aims at the first child of the player '{target.Path}', which has none" : null;
    }

    protected override void BeforeFirstFrame()
    {
        // Must run first, as it finds the player used below.
        base.BeforeFirstFrame();
        // Replaces the rateOfFire set on the gun itself.
        gun?.SetRateOfFire(attackPeriod);
        if (player is not null)
        {
            if (player.Transform.ChildCount == 0)
            {
                Log.Error($"ShootingEnemy on '{Object.Path}': the player '{player.Path}' has no child to aim at.");
            }
            else
            {
                enemyGunIk?.SetAimConstraint(player.Transform.GetChild(0).Object);
            }
        }

        ApplyMovementSpeed(movementSpeed);
    }

    protected override void CustomUpdate()
    {
        // Without a player (reported once at setup) there is no one to face, shoot at or back away from.
        if (!isAlive || player is null)
        {
            return;
        }

        RotateTowardsPlayer();
        TryFire();
        TryMove();
    }

    protected override void DebugDraw(IDebugDraw draw) => DrawRanges(draw, attackRadius, startMoveRadius);

    private void TryFire()
    {
        // Asks on every update in range; with an attackPeriod of 2, a shot at time 10 makes the
        // gun ignore calls until 12.
        if (DistanceToPlayer() < attackRadius)
        {
            gun?.Fire();
        }
    }

    private void TryMove()
    {
        var position = Transform.Position;
        if (DistanceToPlayer() < startMoveRadius)
        {
            animator?.SetFloat(AnimatorHashes.VerticalMovement, -1f);
            var away = position - player!.Transform.Position;
            // Aims one unit beyond the current spot, renewed each update: from (3, 0, 4) with the
            // player at the origin, it is (3.6, 0, 4.8). The zero test avoids normalizing a zero
            // vector, which gives NaN.
            moveDestination = position + (away == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(away));
            controller?.SetDestination(moveDestination);
        }
        else
        {
            animator?.SetFloat(AnimatorHashes.VerticalMovement, 0f);
            // Its own position as destination ends the retreat; moveDestination keeps the last
            // retreat point.
            controller?.SetDestination(position);
        }
    }
}
