namespace KnifeOrbit.App.Commands;

/// <summary>A naive player: one key held from the start until a time, and nothing else.</summary>
public sealed class HeldKeyInput(Key key, double releaseAt) : IInputDevice
{
    public void Sample(RawInput raw, double gameTime)
    {
        ArgumentNullException.ThrowIfNull(raw);
        raw.SetKey(key, gameTime < releaseAt);
    }
}
