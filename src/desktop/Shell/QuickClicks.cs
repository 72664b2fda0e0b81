using Raylib_cs;

namespace KnifeOrbit.Desktop.Shell;

/// <summary>
/// Left-button clicks that went down and up between two pictures, which the window's button state never
/// shows: counted from the X server's raw events while the window has the focus and the pointer, and set
/// against the presses the state did show. Where there is no such stream (another system, no input extension)
/// it finds none.
/// </summary>
internal sealed class QuickClicks : IDisposable
{
    private readonly X11ButtonPresses? stream = X11ButtonPresses.TryOpen();
    private readonly MissedPresses missed = new();

    /// <summary>Once per picture, after the window's events were polled: the clicks to make up for.</summary>
    public int Look()
    {
        if (stream is null)
        {
            return 0;
        }

        var presses = stream.Take();
        if (!Raylib.IsWindowFocused() || !Raylib.IsCursorOnScreen())
        {
            presses = 0;
        }

        return missed.Look(presses, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    public void Dispose() => stream?.Dispose();
}
