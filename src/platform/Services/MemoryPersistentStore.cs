/*
 * Holds integers by key in one in-memory dictionary that the members read and change directly, so
 * a write shows in the next read and nothing reaches a disk.
 */
namespace KnifeOrbit.Platform.Services;

/// <summary>A store that lives as long as the process, for tests and tools.</summary>
public sealed class MemoryPersistentStore : IPersistentStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public MemoryPersistentStore()
    {
    }

    public MemoryPersistentStore(IEnumerable<KeyValuePair<string, int>> initial)
    {
        foreach (var (key, value) in initial)
        {
            // Assigning by index lets a repeated key keep its last value, where Add would throw.
            values[key] = value;
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// Only a missing key yields the default: a stored 0 comes back as 0 even with defaultValue 5.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public void SetInts(IReadOnlyList<KeyValuePair<string, int>> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        foreach (var (key, value) in changes)
        {
            values[key] = value;
        }
    }

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteKeys(IReadOnlyList<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var key in keys)
        {
            // Remove ignores an absent key, so repeated or unknown keys do no harm.
            values.Remove(key);
        }
    }

    /// <summary>
    /// A copy, so later writes to the store leave a snapshot already taken unchanged.
    /// </summary>
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(values, StringComparer.Ordinal);
}
