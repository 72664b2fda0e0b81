namespace KnifeOrbit.Desktop.Rumble;

/// <summary>
/// A gamepad that takes force-feedback effects in the system's own layout: one effect uploaded (and then
/// changed in place under the id the pad gave it), played by an event.
/// </summary>
internal interface IForceFeedbackPad
{
    /// <summary>Whether a pad with motors is open.</summary>
    bool IsOpen { get; }

    /// <summary>Looks for a pad with motors when none is open (not more often than the pad allows); false when there is none.</summary>
    bool TryOpen();

    /// <summary>Uploads <paramref name="effect"/>; the pad writes the effect's id into it. False when the pad refused it or is gone.</summary>
    bool Upload(Span<byte> effect);

    /// <summary>Writes one input event (a play request); false when the pad is gone.</summary>
    bool Write(ReadOnlySpan<byte> inputEvent);

    void Close();
}
