using System.Globalization;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Flow;

/// <summary>
/// "Restart level" of the pause menu: the active scene loads again at the end of the next frame, and the press
/// is counted and sent under a name of its own, so the result panel's restart counters and events stay as the
/// level's own play made them.
/// </summary>
public static class PauseRestart
{
    public const string EventName = "PauseRestartClicked";
    public const string CountKey = "PauseRestartClickedCount";

    public static void Run(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var count = 0;
        if (runtime.Services.Find<IPersistentStore>() is { } store)
        {
            count = store.GetInt(CountKey) + 1;
            store.SetInt(CountKey, count);
        }

        runtime.Services.Find<IAnalyticsClient>()?.SendDesignEvent(EventName);
        runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Pause menu: restart of {runtime.Scenes.ActiveName}, {EventName} count {count}"));
        if (runtime.Scenes.ActiveIndex >= 0)
        {
            runtime.Scenes.Load(runtime.Scenes.ActiveIndex);
        }
    }
}
