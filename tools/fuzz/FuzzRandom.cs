namespace KnifeOrbit.Fuzz;

/// <summary>A small seeded generator, so that a case can be made again from its seed alone.</summary>
internal sealed class FuzzRandom
{
    private ulong state;

    public FuzzRandom(ulong seed)
    {
        state = seed * 0x9E3779B97F4A7C15UL + 1;
    }

    public ulong Next()
    {
        // splitmix64: every seed, even 0, gives a well mixed sequence.
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public int Below(int n) => n <= 0 ? 0 : (int)(Next() % (ulong)n);

    public T Pick<T>(IReadOnlyList<T> items) => items[Below(items.Count)];

    public bool Chance(int percent) => Below(100) < percent;
}
