using KnifeOrbit.Game.Flow;

namespace KnifeOrbit.Game.Autopilot;

/// <summary>Presses the result panel's Next (after a win) or Restart (after a loss) button: down this frame,
/// up the next, where the button is on the screen, after looking at the panel for a while as a player would.</summary>
internal sealed class ResultPanelPresser(Runtime runtime)
{
    /// <summary>Seconds the result panel is left open before the press, as a player would look at it.</summary>
    private const double ResultPause = 4;

    /// <summary>Seconds before pressing again when a press brought no new scene.</summary>
    private const double PressRetry = 4;

    private double panelSeenAt = -1;
    private double pressedAt = double.NegativeInfinity;
    private bool missingButtonReported;

    public void Press(RawInput raw, double now)
    {
        var panel = runtime.FindFirst<WinPanel>();
        if (panel is null)
        {
            return;
        }

        if (panelSeenAt < 0)
        {
            panelSeenAt = now;
        }

        if (now - panelSeenAt < ResultPause || now - pressedAt < PressRetry)
        {
            return;
        }

        var name = panel.Rating > 2 ? "NextButton" : "RestartButton";
        var button = panel.Transform.Find(name);
        if (button is null || !button.Object.ActiveInHierarchy || button.Object.GetComponent<IScreenArea>() is not { } area)
        {
            if (!missingButtonReported)
            {
                missingButtonReported = true;
                runtime.Log.Warning($"The autopilot finds no active {name} with a place on the screen under '{panel.Object.Path}'.");
            }

            return;
        }

        raw.PointerPosition = area.ScreenCenter;
        raw.PointerDown = true;
        pressedAt = now;
    }

    public void Forget()
    {
        panelSeenAt = -1;
        pressedAt = double.NegativeInfinity;
    }
}
