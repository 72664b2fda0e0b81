/*
 * Keeps named build callbacks in a list whose positions are the build indexes, so the order of Add
 * calls numbers the scenes.
 */
namespace KnifeOrbit.Platform.Scenes;

/// <summary>Scenes made by code, for tests and benchmarks.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly List<(string Name, Action<Runtime, List<SceneObject>> Build)> scenes = [];

    public int Count => scenes.Count;

    public CodeSceneSource Add(string name, Action<Runtime, List<SceneObject>> build)
    {
        scenes.Add((name, build));
        return this;
    }

    public string NameOf(int buildIndex) => scenes[buildIndex].Name;

    /// <summary>
    /// With duplicate names the first added is found.
    /// </summary>
    public int IndexOf(string name) => scenes.FindIndex(s => s.Name == name);

    public IReadOnlyList<SceneObject> Build(Runtime runtime, int buildIndex)
    {
        var roots = new List<SceneObject>();
        // The callback adds its root objects to this list; others are not returned.
        scenes[buildIndex].Build(runtime, roots);
        return roots;
    }
}
