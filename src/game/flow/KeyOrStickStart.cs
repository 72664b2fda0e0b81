using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Game.Flow;

/// <summary>
/// Beside <see cref="StartButton"/> on the start overlay: the first press of a playing key (the walking keys,
/// Space, Enter, the gamepad's A and d-pad) or the first move of the gamepad stick starts the game as a first pointer press does, once,
/// and hides the overlay (so that whichever of the two acts first, the other gets no more frames). Keys of the window and its tools (Esc, the console and debug keys) start nothing.
/// </summary>
public sealed class KeyOrStickStart : Component, ISceneCheck
{
    private static readonly Key[] playingKeys = [Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.Enter, Key.PadA, Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight];

    public void CheckScene(SceneCheck check) => check.Refuse(this, Observer.MissingFrom(check.Scene));

    protected override void EveryFrame()
    {
        if (Input.Stick == System.Numerics.Vector2.Zero && !AnyPlayingKeyPressed())
        {
            return;
        }

        Observer.Instance.OnStartGame.Invoke();
        Object.SetActive(false);
    }

    private bool AnyPlayingKeyPressed()
    {
        foreach (var key in playingKeys)
        {
            if (Input.KeyPressed(key))
            {
                return true;
            }
        }

        return false;
    }
}
