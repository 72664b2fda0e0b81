namespace KnifeOrbit.Platform.Content;

/// <summary>The scenes of a build file, built from the content folder when they load.</summary>
public sealed class ContentSceneSource : ISceneSource
{
    public ContentSceneSource(ContentLibrary library, ContentBuild build)
    {
        Library = library;
        Build = build;
    }

    public ContentLibrary Library { get; }

    public ContentBuild Build { get; }

    public int Count => Build.ScenePaths.Count;

    public string NameOf(int buildIndex) => Build.SceneNames[buildIndex];

    public int IndexOf(string name)
    {
        for (var i = 0; i < Build.SceneNames.Count; i++)
        {
            if (Build.SceneNames[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Checks a built scene further (what it names in files of other kinds, what its objects make of each other)
    /// and throws a <see cref="ContentException"/> when something is wrong, so that the scene fails at load. It is
    /// given the runtime, the scene's path and its built roots.
    /// </summary>
    public Action<Runtime, string, IReadOnlyList<SceneObject>>? Check { get; set; }

    IReadOnlyList<SceneObject> ISceneSource.Build(Runtime runtime, int buildIndex)
    {
        var roots = Library.BuildScene(Build.ScenePaths[buildIndex], runtime);
        Check?.Invoke(runtime, Build.ScenePaths[buildIndex], roots);
        return roots;
    }
}
