namespace KnifeOrbit.Platform.Services;

/// <summary>Integers by string key that outlive a launch.</summary>
public interface IPersistentStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    void DeleteKey(string key);

    /// <summary>Every key and value, for tools such as the stats command.</summary>
    IReadOnlyDictionary<string, int> Snapshot();
}
