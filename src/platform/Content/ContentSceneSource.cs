namespace KnifeOrbit.Platform.Content;

/// <summary>
/// The scenes of a build file, built from the content folder when they load and checked by the same checks as
/// the <c>check</c> command (<see cref="ContentLibrary.BuildScene"/>). A warning is logged once per runtime,
/// the first time a scene that has it loads.
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    private readonly HashSet<ContentWarning> logged = [];
    private readonly List<ContentWarning> warnings = [];

    public ContentSceneSource(ContentLibrary library, ContentBuild build)
    {
        Library = library;
        Build = build;
    }

    public ContentLibrary Library { get; }

    public ContentBuild Build { get; }

    public int Count => Build.ScenePaths.Count;

    /// <summary>The warnings of the scene built last.</summary>
    public IReadOnlyList<ContentWarning> LastWarnings => warnings;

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

    IReadOnlyList<SceneObject> ISceneSource.Build(Runtime runtime, int buildIndex)
    {
        warnings.Clear();
        var roots = Library.BuildScene(Build.ScenePaths[buildIndex], runtime, warnings);
        foreach (var warning in warnings)
        {
            if (logged.Add(warning))
            {
                runtime.Log.Warning(warning.Message);
            }
        }

        return roots;
    }
}
