namespace KnifeOrbit.Platform.Scenes;

/// <summary>The active scene by build index, and requests for a new one that take effect after the frame.</summary>
public sealed class SceneManager
{
    private readonly ISceneSource source;

    internal SceneManager(ISceneSource source)
    {
        this.source = source;
    }

    /// <summary>Raised after a scene became active, with its name and build index.</summary>
    public event Action<string, int>? SceneActivated;

    public int ActiveIndex { get; private set; } = -1;

    public string ActiveName { get; private set; } = string.Empty;

    /// <summary>Number of scenes in the build.</summary>
    public int Count => source.Count;

    /// <summary>The build index whose load takes effect at the end of this frame, or −1.</summary>
    public int PendingIndex { get; private set; } = -1;

    public ISceneSource Source => source;

    public string NameOf(int buildIndex) => source.NameOf(buildIndex);

    public int IndexOf(string name) => source.IndexOf(name);

    /// <summary>Requests a scene; the last request of a frame counts.</summary>
    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= source.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build has {source.Count} scenes.");
        }

        PendingIndex = buildIndex;
    }

    public void Load(string name)
    {
        var index = source.IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"There is no scene named '{name}' in the build.", nameof(name));
        }

        PendingIndex = index;
    }

    internal void ClearPending() => PendingIndex = -1;

    /// <summary>True while a scene's objects are made and activated, until it is the active scene.</summary>
    internal bool Entering { get; private set; }

    /// <summary>The scene being entered is the active one while its components are made and activated.</summary>
    internal void Enter(int index)
    {
        Entering = true;
        ActiveIndex = index;
        ActiveName = source.NameOf(index);
    }

    internal void MarkActive(int index)
    {
        Enter(index);
        Entering = false;
        SceneActivated?.Invoke(ActiveName, index);
    }
}
