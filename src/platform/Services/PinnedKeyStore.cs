namespace KnifeOrbit.Platform.Services;

/// <summary>
/// A store that answers one key with a fixed value until that key is written or deleted, and passes everything
/// else through. The command line uses it to start in a chosen scene without changing the stored progress
/// unless play moves it on.
/// </summary>
public sealed class PinnedKeyStore : IPersistentStore
{
    private readonly IPersistentStore inner;
    private readonly string key;
    private readonly int value;

    public PinnedKeyStore(IPersistentStore inner, string key, int value)
    {
        this.inner = inner;
        this.key = key;
        this.value = value;
    }

    public bool IsPinned { get; private set; } = true;

    public IPersistentStore Inner => inner;

    public bool HasKey(string key) => (IsPinned && key == this.key) || inner.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        IsPinned && key == this.key ? value : inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Unpin(key);
        inner.SetInt(key, value);
    }

    public void SetInts(IReadOnlyList<KeyValuePair<string, int>> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        foreach (var change in changes)
        {
            Unpin(change.Key);
        }

        inner.SetInts(changes);
    }

    public void DeleteKey(string key)
    {
        Unpin(key);
        inner.DeleteKey(key);
    }

    public void DeleteKeys(IReadOnlyList<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var key in keys)
        {
            Unpin(key);
        }

        inner.DeleteKeys(keys);
    }

    public IReadOnlyDictionary<string, int> Snapshot()
    {
        var all = new Dictionary<string, int>(inner.Snapshot(), StringComparer.Ordinal);
        if (IsPinned)
        {
            all[key] = value;
        }

        return all;
    }

    private void Unpin(string key)
    {
        if (key == this.key)
        {
            IsPinned = false;
        }
    }
}
