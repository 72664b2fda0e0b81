using System.Collections;
using System.Numerics;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Navigation;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Enemies;

/// <summary>
/// Base of the enemy kinds: it keeps the enemy turned towards the player while it lives and, when its hit
/// points run out, greys it, switches off its agent and collider and, a moment later, lets its limbs fall as a
/// ragdoll.
/// </summary>
public class Enemy : MonoCached, ISceneCheck, IScenePlaced
{
    private const float RagdollDelayMin = 0.1f;
    private const float RagdollDelayMax = 0.5f;

    private static readonly Rgba deathColor = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Rgba attackRangeColor = new(1, 0, 0);
    private static readonly Rgba moveRangeColor = new(0, 0, 1);

    [Setting]
    protected NavigationAgent? controller;

    [Setting]
    protected Collider? collider;

    [Setting]
    protected Animator? animator;

    [Setting]
    private Health? health;

    [Setting]
    private MeshRenderer? renderer;

    [Setting]
    private RigidBody[] ragDoll = [];

    protected SceneObject? player;
    protected bool isAlive = true;
    protected Vector3 moveDestination;

    public bool IsAlive => isAlive;

    /// <summary>The last point a subclass walked towards; zero until it has chosen one.</summary>
    public Vector3 MoveDestination => moveDestination;

    public SceneObject? Player => player;

    /// <summary>An enemy turns to the object tagged as the player, found when it starts.</summary>
    public void CheckScene(SceneCheck check) => check.Refuse(this, SceneProblem(check.Scene));

    /// <summary>What the built scene lacks for this enemy, or null.</summary>
    protected virtual string? SceneProblem(BuiltScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.FindWithTag(GameConstants.TagPlayer) is null ? $"needs an active object tagged {GameConstants.TagPlayer} to face" : null;
    }

    /// <summary>Finds the player and listens for the enemy's own death; subclasses run this first.</summary>
    protected override void BeforeFirstFrame()
    {
        player = FindWithTag(GameConstants.TagPlayer);
        if (player is null)
        {
            Log.Error($"{GetType().Name} on '{Object.Path}': the scene has no object tagged {GameConstants.TagPlayer}.");
        }

        health?.OnDeath.Subscribe(Death);
    }

    protected override void CustomUpdate()
    {
        if (isAlive && player is not null)
        {
            RotateTowardsPlayer();
        }
    }

    /// <summary>Turns the enemy about the vertical axis only, at once, to face the player.</summary>
    protected void RotateTowardsPlayer()
    {
        var d = player!.Transform.Position - Transform.Position;
        d.Y = 0f;
        // Straight above or below there is no direction to face: the enemy keeps the one it had.
        if (d.LengthSquared() < 1e-12f)
        {
            return;
        }

        Transform.Rotation = MathUtil.LookRotation(d);
    }

    /// <summary>Distance to the player, height included.</summary>
    protected float DistanceToPlayer() => Vector3.Distance(Transform.Position, player!.Transform.Position);

    private void Death()
    {
        if (renderer is not null)
        {
            renderer.Color = deathColor;
        }

        animator?.SetTrigger(AnimatorHashes.Death);
        isAlive = false;
        if (controller is not null)
        {
            controller.Enabled = false;
        }

        if (collider is not null)
        {
            collider.Enabled = false;
        }

        StartRoutine(DelayedRagdollActivate());
    }

    private IEnumerator DelayedRagdollActivate()
    {
        yield return new WaitForSeconds(Random.Range(RagdollDelayMin, RagdollDelayMax));
        if (animator is not null)
        {
            animator.Enabled = false;
        }

        foreach (var limb in ragDoll)
        {
            limb.IsKinematic = false;
        }

        foreach (var limb in ragDoll)
        {
            limb.Velocity = Random.OnUnitSphere;
        }
    }

    /// <summary>Sets the navigation agent's speed, as both kinds of enemy do before their first frame.</summary>
    protected void ApplyMovementSpeed(float speed)
    {
        if (controller is not null)
        {
            controller.Speed = speed;
        }
    }

    /// <summary>The attack and move ranges around the enemy, and where it is walking to.</summary>
    protected void DrawRanges(IDebugDraw draw, float attackRadius, float startMoveRadius)
    {
        draw.WireSphere(Transform.Position, attackRadius, attackRangeColor);
        draw.WireSphere(Transform.Position, startMoveRadius, moveRangeColor);
        if (moveDestination != Vector3.Zero)
        {
            draw.WireSphere(moveDestination, 0.5f, moveRangeColor);
        }
    }
}
