using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform;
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
        if (animator is null || leftHandIK is null || rightHandIK is null)
        {
            return;
        }

        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, 1f);
        animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
        animator.SetIKPosition(AvatarIKGoal.LeftHand, leftHandIK.Transform.Position);
        animator.SetIKPosition(AvatarIKGoal.RightHand, rightHandIK.Transform.Position);
        animator.SetIKRotation(AvatarIKGoal.LeftHand, leftHandIK.Transform.Rotation);
        animator.SetIKRotation(AvatarIKGoal.RightHand, rightHandIK.Transform.Rotation);
    }

    private void DisableIK()
    {
        if (aimConstraint is not null)
        {
            aimConstraint.Active = false;
        }

        Enabled = false;
    }
}
