namespace KnifeOrbit.Platform.Shell;

/// <summary>
/// The host's loop with the pause menu in it: while the menu is open the loop draws frames in which game time
/// stands still, and the game's input is frozen, so a click meant for the menu never reaches a button of the
/// scene under it. Closing the menu gives the game its device back; game frames go on from where they stopped.
/// </summary>
public sealed class PausableLoop
{
    private readonly Runtime runtime;
    private readonly FixedRateLoop loop;
    private IInputDevice? gameDevice;
    private bool frozen;

    public PausableLoop(Runtime runtime, FixedRateLoop loop, PauseMenu menu)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(menu);
        this.runtime = runtime;
        this.loop = loop;
        Menu = menu;
    }

    public PauseMenu Menu { get; }

    /// <summary>One turn of the host's loop; returns the game frames run (0 while paused).</summary>
    public int Turn()
    {
        var paused = Menu.IsOpen || Menu.QuitRequested;
        if (paused && !frozen)
        {
            gameDevice = runtime.Input.Device;
            runtime.Input.Device = FrozenInput.Instance;
            frozen = true;
        }
        else if (!paused && frozen)
        {
            Thaw();
        }

        loop.Paused = paused;
        return loop.Turn();
    }

    /// <summary>Gives the game its own input device back, if the menu still holds it.</summary>
    public void Thaw()
    {
        if (frozen)
        {
            runtime.Input.Device = gameDevice;
            gameDevice = null;
            frozen = false;
        }
    }
}
