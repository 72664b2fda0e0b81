using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Game.Flow;

/// <summary>The finish zone: half a second after the player enters it the level is won.</summary>
public sealed class Finish : Component, ISceneCheck
{
    private const float WinDelay = 0.5f;

    public void CheckScene(SceneCheck check) => check.Refuse(this, Observer.MissingFrom(check.Scene));

    protected override void TriggerContact(Collider other)
    {
        if (!other.Object.CompareTag(GameConstants.TagPlayer))
        {
            return;
        }

        StartRoutineAfter(WinDelay, this, static _ => DelayedFinish());
    }

    protected override void BeforeFirstFrame() => ReserveRoutinesAfter<Finish>(1);

    private static void DelayedFinish() =>
        // The hub lets only the first of win and loss through.
        Observer.Instance?.CallOnWinLevel();
}
