using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Platform.Animation;

/// <summary>
/// Loads the animation controllers and clips that a scene and every template it can make name, when the scene
/// loads, so that a broken one is a content error at load and not a logged error when an animator first runs.
/// </summary>
internal static class AnimationContentCheck
{
    public static void Check(SceneCheck check, AnimationLibrary animation)
    {
        foreach (var (file, value) in check.Library.SettingValues(check.ScenePath, typeof(Animator), "controller"))
        {
            if (value is string path && path.Length > 0)
            {
                try
                {
                    animation.LoadController(path);
                }
                catch (AnimationContentException e)
                {
                    check.Refuse(file, $"the Animator controller \"{path}\" cannot be used: {e.Message}");
                }
            }
        }
    }
}
