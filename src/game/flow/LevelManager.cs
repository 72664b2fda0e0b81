using System.Globalization;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Flow;

/// <summary>
/// Chooses the level scene played next (linear, random, or linear once and random after), keeps the choice in
/// the store so that a new launch resumes it, turns the hub's next and restart requests into scene loads, and
/// reports level starts and finishes.
/// </summary>
public sealed class LevelManager : Component, ISceneCheck
{
    private const int PreloaderBuildIndex = 0;

    [Setting]
    internal ScenesLoadType scenesLoadType = ScenesLoadType.RandomAfterLinear;

    [Setting]
    internal int firstSceneLevelIndex = 1;

    /// <summary>Editor only: the scene that <see cref="SetCurrentScene"/> stores; replaced at start.</summary>
    [Setting]
    internal int currentSceneIndex;

    private int maxLevelCount;
    private Observer? subscribedHub;

    public int CurrentSceneIndex => currentSceneIndex;

    private IPersistentStore Store => Runtime.Services.Get<IPersistentStore>();

    private IPublisherReports Reports => Runtime.Services.Get<IPublisherReports>();

    public void CheckScene(SceneCheck check) => check.Refuse(this, Observer.MissingFrom(check.Scene));

    /// <summary>Deletes the stored level and the wrap-around flag: the next launch starts over.</summary>
    public void CleanPrefs()
    {
        Store.DeleteKey(GameConstants.PrefsCurrentScene);
        Store.DeleteKey(GameConstants.PrefsIsLevelCirclePassed);
    }

    /// <summary>Stores <see cref="CurrentSceneIndex"/> as the level the next launch resumes.</summary>
    public void SetCurrentScene() => Store.SetInt(GameConstants.PrefsCurrentScene, currentSceneIndex);

    protected override void Activated()
    {
        maxLevelCount = Runtime.Scenes.Count;
        var hub = Observer.Instance;
        // Re-activating the object must not add a second handler: one request would then move two levels on.
        if (ReferenceEquals(hub, subscribedHub))
        {
            return;
        }

        hub.OnLoadNextScene.Subscribe(LoadNextScene);
        hub.OnRestartScene.Subscribe(RestartScene);
        subscribedHub = hub;
    }

    protected override void BeforeFirstFrame()
    {
        currentSceneIndex = Store.HasKey(GameConstants.PrefsCurrentScene)
            ? StoredSceneIndex(Store.GetInt(GameConstants.PrefsCurrentScene))
            : firstSceneLevelIndex;

        if (Runtime.Scenes.ActiveIndex != currentSceneIndex)
        {
            Runtime.Scenes.Load(currentSceneIndex);
        }

        Reports.LevelStarted(string.Format(CultureInfo.InvariantCulture, "{0}", currentSceneIndex));
    }

    /// <summary>
    /// A stored index that names no scene of this build (the build shrank, or the file was edited) cannot load,
    /// and the preloader's index 0 would come straight back here, for ever: start at the first level instead.
    /// </summary>
    private int StoredSceneIndex(int stored)
    {
        if (stored >= PreloaderBuildIndex + 1 && stored < maxLevelCount)
        {
            return stored;
        }

        Log.Warning($"The stored level {stored} is not a level scene of this build of {maxLevelCount} scenes; starting at level {firstSceneLevelIndex}.");
        return firstSceneLevelIndex;
    }

    private void LoadNextScene()
    {
        Reports.LevelFinished(currentSceneIndex);
        UpdateCurrentScene();
        Runtime.Scenes.Load(currentSceneIndex);
    }

    private void RestartScene() => Runtime.Scenes.Load(Runtime.Scenes.ActiveIndex);

    private void UpdateCurrentScene()
    {
        UpdateSceneIndexAsLinear();
        TryRandomizeSceneIndex();
        Store.SetInt(GameConstants.PrefsCurrentScene, currentSceneIndex);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=red> Saved current scene prefs as currentSceneIndex=={0} </color>", currentSceneIndex));
    }

    private void UpdateSceneIndexAsLinear()
    {
        currentSceneIndex++;
        if (currentSceneIndex >= maxLevelCount)
        {
            currentSceneIndex = firstSceneLevelIndex;
            Store.SetInt(GameConstants.PrefsIsLevelCirclePassed, 1);
        }
    }

    private void TryRandomizeSceneIndex()
    {
        if (scenesLoadType == ScenesLoadType.Random || RandomAfterLinear())
        {
            currentSceneIndex = RandomNotThisScene();
        }
    }

    private bool RandomAfterLinear() =>
        scenesLoadType == ScenesLoadType.RandomAfterLinear
        && Store.GetInt(GameConstants.PrefsIsLevelCirclePassed) == 1;

    private int RandomNotThisScene()
    {
        // With fewer than two level indices there is nothing else to draw: keep to the first level, as a
        // build of fewer than three scenes does, instead of drawing for ever.
        if (maxLevelCount < 3 || maxLevelCount - firstSceneLevelIndex < 2)
        {
            return firstSceneLevelIndex;
        }

        var justPlayed = Runtime.Scenes.ActiveIndex;
        do
        {
            currentSceneIndex = Random.Range(firstSceneLevelIndex, maxLevelCount);
        }
        while (currentSceneIndex == justPlayed);

        return currentSceneIndex;
    }
}
