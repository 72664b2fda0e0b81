using System.Numerics;

namespace KnifeOrbit.Platform.Replay;

/// <summary>
/// A 64-bit FNV-1a hash fed with the bits of values, never their text, so that the same state hashes the same
/// on every machine. A value type: hashing a frame's state allocates nothing.
/// </summary>
public struct StateHasher
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong value;
    private bool started;

    public readonly ulong Value => started ? value : Offset;

    public void Add(uint bits)
    {
        if (!started)
        {
            value = Offset;
            started = true;
        }

        for (var i = 0; i < 4; i++)
        {
            value = (value ^ (bits & 0xFF)) * Prime;
            bits >>= 8;
        }
    }

    public void Add(int number) => Add(unchecked((uint)number));

    public void Add(bool flag) => Add(flag ? 1u : 0u);

    public void Add(long number)
    {
        Add(unchecked((uint)number));
        Add(unchecked((uint)(number >> 32)));
    }

    /// <summary>Adds a float's bits; every NaN counts as one value and −0 as +0, so that equal states agree.</summary>
    public void Add(float number) => Add(number == 0f ? 0u : float.IsNaN(number) ? 0x7FC00000u : BitConverter.SingleToUInt32Bits(number));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    public void Add(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Add(text.Length);
        foreach (var c in text)
        {
            Add((uint)c);
        }
    }
}
