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

    IReadOnlyList<SceneObject> ISceneSource.Build(Runtime runtime, int buildIndex) =>
        Library.BuildScene(Build.ScenePaths[buildIndex], runtime);
}
