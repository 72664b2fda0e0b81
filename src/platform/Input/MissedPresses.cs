namespace KnifeOrbit.Platform.Input;

/// <summary>
/// Finds the presses of a button that a once-a-frame look at its state missed: a press and release that both
/// fell between two looks leave the state up at both. It is given, at every look, the presses counted from a
/// stream of the button's events and what the state showed, and answers the presses to make up for.
/// </summary>
/// <remarks>
/// The stream and the state are read at slightly different moments, so a press may reach one a look before the
/// other. A difference is therefore only acted on once it has lasted a whole look: a press the state shows a
/// look late is not made up for (which would take it twice), and one the stream reports late is not counted
/// against the next. A made-up press waits for the button to be up, so it never splits a real hold.
/// </remarks>
public sealed class MissedPresses
{
    private int excess;
    private int age;

    /// <summary>One look at the button.</summary>
    /// <param name="streamPresses">Presses in the event stream since the last look.</param>
    /// <param name="statePressed">Whether the state went from up to down since the last look.</param>
    /// <param name="held">Whether the state is down now.</param>
    /// <returns>The presses to make up for now: each a press and a release that the state never showed.</returns>
    public int Look(int streamPresses, bool statePressed, bool held)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(streamPresses);
        excess += streamPresses - (statePressed ? 1 : 0);
        if (excess == 0)
        {
            age = 0;
            return 0;
        }

        age++;
        if (excess < 0)
        {
            // The state saw a press the stream never reported (a device the stream does not watch).
            if (age > 1)
            {
                excess = 0;
                age = 0;
            }

            return 0;
        }

        if (age <= 1 || held)
        {
            return 0;
        }

        var missed = excess;
        excess = 0;
        age = 0;
        return missed;
    }
}
