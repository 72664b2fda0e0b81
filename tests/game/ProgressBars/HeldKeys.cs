/*
 * Replaces real input in a test: keys stay held from sample to sample until released.
 */
using System.Numerics;

namespace KnifeOrbit.Game.Tests.ProgressBars;

/// <summary>An input device whose keys and pointer the test sets by hand.</summary>
internal sealed class HeldKeys : IInputDevice
{
    private readonly HashSet<Key> held = [];

    public Vector2 Pointer { get; set; }

    public bool PointerDown { get; set; }

    /// <summary>
    /// Returns the device itself, so a change of keys can be chained, as in Release(D).Hold(A).
    /// </summary>
    public HeldKeys Hold(params Key[] keys)
    {
        held.UnionWith(keys);
        return this;
    }

    public HeldKeys Release(params Key[] keys)
    {
        held.ExceptWith(keys);
        return this;
    }

    public void Sample(RawInput raw, double gameTime)
    {
        raw.PointerDown = PointerDown;
        raw.PointerPosition = Pointer;
        // Writes released keys too, so a key let go reads as up from the next sample.
        foreach (var k in Enum.GetValues<Key>())
        {
            raw.SetKey(k, held.Contains(k));
        }
    }
}
