using System.Collections;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Game.Feedback;

/// <summary>
/// Lets the hero fall as a ragdoll when it dies, as an enemy does: a moment after the first fatal hit the
/// animator lets go and the limbs' bodies take over under physics with a small push each.
/// </summary>
public sealed class PlayerRagdoll : Component
{
    [Setting]
    private Health? health;

    [Setting]
    private Animator? animator;

    [Setting]
    private List<RigidBody> ragDoll = [];

    [Setting]
    private float delay = 0.25f;

    private bool fallen;

    public bool Fallen => fallen;

    protected override void BeforeFirstFrame() => health?.OnDeath.Subscribe(OnDeath);

    private void OnDeath()
    {
        if (!fallen)
        {
            fallen = true;
            StartRoutine(Fall());
        }
    }

    private IEnumerator Fall()
    {
        yield return new WaitForSeconds(delay);
        if (animator is not null)
        {
            animator.Enabled = false;
        }

        foreach (var limb in ragDoll)
        {
            if (SceneEntity.Exists(limb))
            {
                limb.IsKinematic = false;
                limb.Velocity = Random.OnUnitSphere;
            }
        }
    }
}
