namespace KnifeOrbit.Platform.Shell;

/// <summary>
/// The host's loop with the pause menu in it: while the menu is open the loop draws frames in which game time
/// stands still, and the game's input is frozen, so a click meant for the menu never reaches a button of the
/// scene under it. Closing the menu gives the game its device back (what is still held from the menu reads as
/// up until let go); game frames go on from where they stopped.
/// </summary>
public sealed class PausableLoop
{
    private readonly Runtime runtime;
    private readonly FixedRateLoop loop;
    private readonly ResumeGuard guard = new();
    private IInputDevice? gameDevice;
    private bool frozen;

    public PausableLoop(Runtime runtime, FixedRateLoop loop, PauseMenu menu, FrontMenu? front = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(menu);
        this.runtime = runtime;
        this.loop = loop;
        Menu = menu;
        Front = front;
    }

    /// <summary>The title's menu, which pauses the game while it is open as the pause menu does.</summary>
    public FrontMenu? Front { get; }

    public PauseMenu Menu { get; }

    /// <summary>Something besides the menu that holds the game still (the level editor); none by default.</summary>
    public Func<bool>? Hold { get; set; }

    /// <summary>One turn of the host's loop; returns the game frames run (0 while paused).</summary>
    public int Turn()
    {
        var paused = Menu.IsOpen || Menu.QuitRequested || Front?.IsOpen == true || Front?.QuitRequested == true || Hold?.Invoke() == true;
        if (paused && !frozen)
        {
            var device = runtime.Input.Device;
            gameDevice = ReferenceEquals(device, guard) ? guard.Inner : device;
            runtime.Input.Device = FrozenInput.Instance;
            frozen = true;
        }
        else if (!paused && frozen)
        {
            // Back in play, what the player still holds from the menu is not a press for the game.
            guard.Arm(gameDevice);
            runtime.Input.Device = guard;
            gameDevice = null;
            frozen = false;
        }

        loop.Paused = paused;
        return loop.Turn();
    }

    /// <summary>Gives the game its own input device back, unguarded, if the menu still holds it (the host closing).</summary>
    public void Thaw()
    {
        if (frozen)
        {
            runtime.Input.Device = gameDevice;
            gameDevice = null;
            frozen = false;
        }
        else if (ReferenceEquals(runtime.Input.Device, guard))
        {
            runtime.Input.Device = guard.Inner;
        }
    }
}
