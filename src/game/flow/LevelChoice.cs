using System.Globalization;
using KnifeOrbit.Game.Records;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Flow;

/// <summary>
/// A level chosen on the map of levels: the level manager stores it as the level to resume with its own
/// <see cref="LevelManager.SetCurrentScene"/>, then it loads, so that Next goes on from it in the level
/// manager's order. Only a level reached (or any, once the build has wrapped) may be chosen; the records are
/// not touched, so the furthest level stays where it was.
/// </summary>
public static class LevelChoice
{
    /// <summary>Plays <paramref name="buildIndex"/>; false, and nothing changes, when it may not be chosen.</summary>
    public static bool Play(Runtime runtime, int buildIndex)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Find<IPersistentStore>() is not { } store || runtime.FindFirst<LevelManager>() is not { } manager
            || buildIndex >= runtime.Scenes.Count || !SkillRecords.IsChoosable(store, buildIndex))
        {
            return false;
        }

        manager.currentSceneIndex = buildIndex;
        manager.SetCurrentScene();
        runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Map of levels: {runtime.Scenes.NameOf(buildIndex)} chosen"));
        runtime.Scenes.Load(buildIndex);
        return true;
    }
}
