using System.Collections;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Game.Flow;

/// <summary>The finish zone: half a second after the player enters it the level is won.</summary>
public sealed class Finish : Component, ISceneCheck
{
    private const float WinDelay = 0.5f;

    private static readonly WaitForSeconds winWait = new(WinDelay);

    public void CheckScene(SceneCheck check) => check.Refuse(this, Observer.MissingFrom(check.Scene));

    protected override void TriggerContact(Collider other)
    {
        if (!other.Object.CompareTag(GameConstants.TagPlayer))
        {
            return;
        }

        StartRoutine(DelayedFinish());
    }

    private static IEnumerator DelayedFinish()
    {
        yield return winWait;
        // The hub lets only the first of win and loss through.
        Observer.Instance?.CallOnWinLevel();
    }
}
