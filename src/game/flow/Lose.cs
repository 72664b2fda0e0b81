using System.Collections;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Game.Flow;

/// <summary>A lose zone: the player who enters it loses one hit point per frame until none are left.</summary>
public sealed class Lose : Component
{
    protected override void TriggerContact(Collider other)
    {
        var target = other.Object;
        if (!target.CompareTag(GameConstants.TagPlayer))
        {
            return;
        }

        if (target.GetComponent<Health>() is not { } playerHealth)
        {
            Log.Warning($"'{target.Path}' entered the lose zone '{Object.Path}' tagged {GameConstants.TagPlayer} but has no Health; nothing to drain.");
            return;
        }

        FullDamage(playerHealth);
    }

    private void FullDamage(Health playerHealth) => StartRoutine(DrainHealth(playerHealth));

    private static IEnumerator DrainHealth(Health playerHealth)
    {
        // A player removed from the scene meanwhile has nothing left to lose.
        while (Exists(playerHealth) && playerHealth.CurrentHealth > 0)
        {
            playerHealth.TakeDamage();
            yield return Wait.NextFrame;
        }
    }
}
