using KnifeOrbit.Platform;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App;

/// <summary>
/// The build's scenes, each checked whole when it loads: besides its files, the animation controllers and
/// clips that it and every template it can make name, so that a broken one is a content error at load and
/// not a logged error when an animator first runs.
/// </summary>
internal sealed class CheckedSceneSource : ISceneSource
{
    private readonly ContentSceneSource scenes;

    public CheckedSceneSource(ContentSceneSource scenes)
    {
        this.scenes = scenes;
    }

    public int Count => scenes.Count;

    public string NameOf(int buildIndex) => scenes.NameOf(buildIndex);

    public int IndexOf(string name) => scenes.IndexOf(name);

    public IReadOnlyList<SceneObject> Build(Runtime runtime, int buildIndex)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var roots = ((ISceneSource)scenes).Build(runtime, buildIndex);
        if (runtime.Services.Find<AnimationLibrary>() is { } animation)
        {
            foreach (var (file, value) in scenes.Library.SettingValues(scenes.Build.ScenePaths[buildIndex], typeof(Animator), "controller"))
            {
                if (value is string path && path.Length > 0)
                {
                    try
                    {
                        animation.LoadController(path);
                    }
                    catch (AnimationContentException e)
                    {
                        throw new ContentException(file, "$", $"the Animator controller \"{path}\" cannot be used: {e.Message}");
                    }
                }
            }
        }

        return roots;
    }
}
