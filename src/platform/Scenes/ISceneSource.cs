namespace KnifeOrbit.Platform.Scenes;

/// <summary>The scenes of a build, by build index; content files on disk, or scenes made in code.</summary>
public interface ISceneSource
{
    int Count { get; }

    string NameOf(int buildIndex);

    /// <summary>Build index of a scene by name, or −1.</summary>
    int IndexOf(string name);

    /// <summary>Builds the scene's objects without bringing them to life. Throws when the scene cannot load;
    /// the scene then stays as it was.</summary>
    IReadOnlyList<SceneObject> Build(Runtime runtime, int buildIndex);
}
