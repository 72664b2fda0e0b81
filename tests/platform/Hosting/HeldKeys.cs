namespace KnifeOrbit.Platform.Tests.Hosting;

/// <summary>An input device whose keys are held while they are in the set.</summary>
public sealed class HeldKeys : IInputDevice
{
    public HashSet<Key> Down { get; } = [];

    public void Sample(RawInput raw, double gameTime)
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            raw.SetKey(key, Down.Contains(key));
        }
    }
}
