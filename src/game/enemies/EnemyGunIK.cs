/*
 * Pins both hands to two marker objects in every animation IK pass, while a separate look-at
 * constraint turns the gun. ShootingEnemy supplies the constraint's target during its own setup.
 * The health's death event ends both.
 */
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Animation;

namespace KnifeOrbit.Game.Enemies;

/// <summary>
/// Keeps a shooter's two hands on its gun through the animator's hand goals and aims the gun with a look-at
/// constraint; both let go for good when the enemy dies.
/// </summary>
public sealed class EnemyGunIK : Component
{
    [Setting]
    private SceneObject? leftHandIK;

    [Setting]
    private SceneObject? rightHandIK;

    [Setting]
    private LookAtConstraint? aimConstraint;

    [Setting]
    private Animator? animator;

    [Setting]
    private Health? health;

    public LookAtConstraint? AimConstraint => aimConstraint;

    public void SetAimConstraint(SceneObject target) => aimConstraint?.AddSource(new ConstraintSource(target, 1f));

    protected override void BeforeFirstFrame() => health?.OnDeath.Subscribe(DisableIK);

    protected override void AnimationIK(int layerIndex)
    {
        // One missing marker leaves both hands to the animation, not just its own.
        if (animator is null || leftHandIK is null || rightHandIK is null)
        {
            return;
        }

        // At weight 1 the goals fully override the animated hands; reading the markers again in
        // each pass lets the hands follow them as they move.
        animator.SetIKPositionWeight(HandGoal.LeftHand, 1f);
        animator.SetIKPositionWeight(HandGoal.RightHand, 1f);
        animator.SetIKRotationWeight(HandGoal.LeftHand, 1f);
        animator.SetIKRotationWeight(HandGoal.RightHand, 1f);
        animator.SetIKPosition(HandGoal.LeftHand, leftHandIK.Transform.Position);
        animator.SetIKPosition(HandGoal.RightHand, rightHandIK.Transform.Position);
        animator.SetIKRotation(HandGoal.LeftHand, leftHandIK.Transform.Rotation);
        animator.SetIKRotation(HandGoal.RightHand, rightHandIK.Transform.Rotation);
    }

    private void DisableIK()
    {
        if (aimConstraint is not null)
        {
            aimConstraint.Active = false;
        }

        // Nothing in this class turns the component or the constraint back on.
        Enabled = false;
    }
}
