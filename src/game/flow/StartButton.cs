using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform;

namespace KnifeOrbit.Game.Flow;

/// <summary>The start overlay: the first press anywhere on the screen starts the game and hides the overlay.</summary>
public sealed class StartButton : Component
{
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
