namespace KnifeOrbit.Platform.Effects;

/// <summary>
/// A fixed number of slots for short-lived effects (particles, floating texts), made once and reused: the live
/// ones are kept first, an ended one gives its slot to the last, and when every slot is live a new one takes the
/// slot of the oldest, so the newest always shows. Nothing is allocated after the slots are made.
/// </summary>
/// <param name="age">How old an item is, for the choice of the slot a new one takes when all are live; the first of equals is taken.</param>
public sealed class SlotRing<T>(Func<T, double> age)
    where T : struct
{
    private T[] items = [];

    public int Count { get; private set; }

    public int Capacity => items.Length;

    public ReadOnlySpan<T> Live => items.AsSpan(0, Count);

    public ref T this[int index] => ref items[index];

    /// <summary>Makes the slots anew, all free, when their number is not <paramref name="capacity"/> already.</summary>
    public void Reset(int capacity)
    {
        if (items.Length != Math.Max(0, capacity))
        {
            items = new T[Math.Max(0, capacity)];
            Count = 0;
        }
    }

    /// <summary>Keeps no more than <paramref name="most"/> live items, the first ones.</summary>
    public void Truncate(int most) => Count = Math.Min(Count, most);

    /// <summary>Changes the number of slots, keeping the live items that fit.</summary>
    public void Resize(int capacity)
    {
        Truncate(capacity);
        if (items.Length != capacity)
        {
            Array.Resize(ref items, capacity);
        }
    }

    /// <summary>The slot for a new item: a free one, else the oldest live one's. There must be a slot.</summary>
    public int Claim()
    {
        if (Count < items.Length)
        {
            return Count++;
        }

        var oldest = 0;
        var most = double.NegativeInfinity;
        for (var i = 0; i < Count; i++)
        {
            var a = age(items[i]);
            if (a > most)
            {
                most = a;
                oldest = i;
            }
        }

        return oldest;
    }

    /// <summary>Ends the item in the slot: the last live item moves into it.</summary>
    public void RemoveAt(int index) => items[index] = items[--Count];

    public void Clear() => Count = 0;
}
