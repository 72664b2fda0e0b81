using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Game.Flow;

/// <summary>The start overlay: the first press anywhere on the screen starts the game and hides the overlay.</summary>
public sealed class StartButton : Component, ISceneCheck
{
    public void CheckScene(SceneCheck check) => check.Refuse(this, Observer.MissingFrom(check.Scene));

    protected override void EveryFrame()
    {
        if (!Input.PointerPressed)
        {
            return;
        }

        Observer.Instance.OnStartGame.Invoke();
        Object.SetActive(false);
    }
}
