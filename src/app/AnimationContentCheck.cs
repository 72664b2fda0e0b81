using KnifeOrbit.Platform;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App;

/// <summary>
/// Loads the animation controllers and clips that a scene and every template it can make name, when the scene
/// loads, so that a broken one is a content error at load and not a logged error when an animator first runs.
/// </summary>
internal static class AnimationContentCheck
{
    public static void Check(ContentLibrary library, Runtime runtime, string scenePath)
    {
        if (runtime.Services.Find<AnimationLibrary>() is not { } animation)
        {
            return;
        }

        foreach (var (file, value) in library.SettingValues(scenePath, typeof(Animator), "controller"))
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
}
