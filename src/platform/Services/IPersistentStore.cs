namespace KnifeOrbit.Platform.Services;

/// <summary>Integers by string key that outlive a launch.</summary>
public interface IPersistentStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    /// <summary>Sets several keys as one change: a store kept in a file holds all of them or none.</summary>
    void SetInts(IReadOnlyList<KeyValuePair<string, int>> changes);

    void DeleteKey(string key);

    /// <summary>Deletes several keys as one change: a store kept in a file loses all of them or none.</summary>
    void DeleteKeys(IReadOnlyList<string> keys);

    /// <summary>Every key and value, for tools such as the stats command.</summary>
    IReadOnlyDictionary<string, int> Snapshot();
}
