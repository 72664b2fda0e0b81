namespace KnifeOrbit.Platform.Shell;

/// <summary>
/// Passes a device's input through, except keys and the pointer that went down while the game stood still and
/// are still down when it resumes: those read as up until they have been let go once, so the key that closed a
/// menu is not also taken by the game as a press of its own. What was held before the pause stays held.
/// </summary>
public sealed class ResumeGuard : IInputDevice
{
    private readonly bool[] masked = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] before = new bool[Enum.GetValues<Key>().Length];
    private bool armed;
    private bool pointerMasked;

    /// <summary>The device being guarded.</summary>
    public IInputDevice? Inner { get; private set; }

    /// <summary>
    /// Guards <paramref name="inner"/> from now on, masking what its next sample reports held that the game had
    /// not seen held before.
    /// </summary>
    public void Arm(IInputDevice? inner)
    {
        Inner = inner;
        armed = true;
    }

    public void Sample(RawInput raw, double gameTime)
    {
        ArgumentNullException.ThrowIfNull(raw);
        var keys = raw.Keys;
        var pointerBefore = raw.PointerDown;
        if (armed)
        {
            Array.Copy(keys, before, before.Length);
        }

        Inner?.Sample(raw, gameTime);
        if (armed)
        {
            armed = false;
            for (var i = 0; i < masked.Length; i++)
            {
                masked[i] = keys[i] && !before[i];
            }

            pointerMasked = raw.PointerDown && !pointerBefore;
        }

        for (var i = 0; i < masked.Length; i++)
        {
            if (masked[i])
            {
                masked[i] = keys[i];
                keys[i] = false;
            }
        }

        if (pointerMasked)
        {
            pointerMasked = raw.PointerDown;
            raw.PointerDown = false;
        }
    }
}
