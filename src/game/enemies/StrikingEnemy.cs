using System.Numerics;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;

namespace KnifeOrbit.Game.Enemies;

/// <summary>
/// The melee enemy: it walks towards a player within <c>startMoveRadius</c>, stops once the player is closer
/// than <c>attackRadius</c>, and strikes a player within <c>attackRadius</c> at most once per
/// <c>attackPeriod</c>, one hit point a strike.
/// </summary>
public sealed class StrikingEnemy : Enemy
{

    [Setting]
    private SceneObject? stick;

    [Setting]
    private float attackPeriod;

    [Setting]
    private float movementSpeed;

    [Setting]
    private float attackRadius;

    [Setting]
    private float startMoveRadius;

    private float attackTimer;
    private Health? playerHealth;

    /// <summary>The enemy's weapon, carried for show.</summary>
    public SceneObject? Stick => stick;

    public float AttackRadius => attackRadius;

    /// <summary>Seconds from one strike to the earliest next one.</summary>
    public float AttackPeriod => attackPeriod;

    public float StartMoveRadius => startMoveRadius;

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        ApplyMovementSpeed(movementSpeed);
    }

    protected override void CustomUpdate()
    {
        // Without a player (reported once at setup) there is no one to face, strike or walk to.
        if (!isAlive || player is null)
        {
            return;
        }

        RotateTowardsPlayer();
        TryAttack();
        TryMove();
    }

    protected override void DebugDraw(IDebugDraw draw) => DrawRanges(draw, attackRadius, startMoveRadius);

    private void TryAttack()
    {
        if (DistanceToPlayer() > attackRadius)
        {
            return;
        }

        if (Time.Now < attackTimer)
        {
            return;
        }

        attackTimer = Time.Now + attackPeriod;
        animator?.SetTrigger(AnimatorHashes.Attack);
        PlayerHealth().TakeDamage();
    }

    private void TryMove()
    {
        var d = DistanceToPlayer();
        var position = Transform.Position;
        if (d < attackRadius)
        {
            animator?.SetFloat(AnimatorHashes.VerticalMovement, 0f);
            controller?.SetDestination(position);
        }
        else if (d < startMoveRadius)
        {
            animator?.SetFloat(AnimatorHashes.VerticalMovement, -1f);
            var towards = player!.Transform.Position - position;
            moveDestination = position + (towards == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(towards));
            controller?.SetDestination(moveDestination);
        }
        else
        {
            animator?.SetFloat(AnimatorHashes.VerticalMovement, 0f);
            controller?.SetDestination(position);
        }
    }

    // The player's Health is looked up once and kept; a player rebuilt under the same tag is found again.
    private Health PlayerHealth()
    {
        if (!Exists(playerHealth) || playerHealth.Object != player)
        {
            playerHealth = player!.GetComponent<Health>()
                ?? throw new InvalidOperationException($"The player '{player.Path}' has no Health to strike.");
        }

        return playerHealth;
    }
}
