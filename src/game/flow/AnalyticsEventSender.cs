/*
 * Subscribes to the hub's events on activation, and from then on those events drive all the
 * sending. A level event raises its stored counter, sends an event named by scene plus state, then
 * stores an at-least-once flag; a button event does the same without the scene prefix or the flag.
 * Counters and flags are kept in the store, while the failed and passed marks that pick the
 * restart event belong to this instance alone.
 */
using System.Globalization;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Flow;

/// <summary>
/// Turns the hub's level events into design events, each counted in the store: per scene for start, loss and
/// win (with a flag that the event happened at least once, from which a first-attempt win is told), globally
/// for the result panel's buttons.
/// </summary>
public sealed class AnalyticsEventSender : Component, ISceneCheck
{
    /// <summary>
    /// Set by a loss or win this instance hears and never cleared by it; a restart click reads both
    /// marks.
    /// </summary>
    private bool isPassedScene;
    private bool isFailedScene;
    private Observer? subscribedHub;

    /// <summary>Name of the scene this sender sits in; the prefix of every per-scene event and key.</summary>
    public string CurrentSceneName { get; private set; } = string.Empty;

    private IPersistentStore Store => Runtime.Services.Get<IPersistentStore>();

    private IAnalyticsClient Analytics => Runtime.Services.Get<IAnalyticsClient>();

    public void CheckScene(SceneCheck check) => check.Refuse(this, Observer.MissingFrom(check.Scene));

    protected override void Activated()
    {
        // Read ahead of the check below, so a re-activation refreshes the prefix even when it
        // subscribes nothing.
        CurrentSceneName = Runtime.Scenes.ActiveName;
        var hub = Observer.Instance;
        // Re-activating the object must not add a second set of handlers, which would count every event twice.
        if (ReferenceEquals(hub, subscribedHub))
        {
            return;
        }

        hub.OnStartGame.Subscribe(OnStartGame);
        hub.OnLoseLevel.Subscribe(OnLoseLevel);
        hub.OnWinLevel.Subscribe(OnWinLevel);
        hub.OnLoadNextScene.Subscribe(OnLoadNextScene);
        hub.OnRestartScene.Subscribe(OnRestartScene);
        subscribedHub = hub;
    }

    private void OnStartGame() => SendSceneStateData(StateEvents.Started, StatePrefs.StartedCount);

    private void OnLoseLevel()
    {
        isFailedScene = true;
        SendSceneStateData(StateEvents.Failed, StatePrefs.FailedCount);
    }

    private void OnWinLevel()
    {
        isPassedScene = true;
        // Must run before SendSceneStateData, which sets the passed flag itself: asked afterwards,
        // no win would count as a first attempt. With neither flag at 1, a win sends both events;
        // the next win finds the passed flag at 1 and sends only the state event.
        if (IsScenePassedByFirstAttempt())
        {
            SendScenePassedByFirstAttempt();
        }

        SendSceneStateData(StateEvents.Passed, StatePrefs.PassedCount);
    }

    private void OnLoadNextScene() => SendNextClicked();

    private void OnRestartScene()
    {
        // The two marks are tested independently: with neither set, a restart sends nothing.
        if (isFailedScene)
        {
            SendRestartClickedAfterFailed();
        }

        if (isPassedScene)
        {
            SendRestartClickedAfterPassed();
        }
    }

    private void SendSceneStateData(string stateName, string countName)
    {
        // A stored 2 becomes 3 and is written before the event is sent. The event carries only its
        // name; the number goes to the store and the log.
        var count = Store.GetInt(CurrentScene(countName)) + 1;
        Store.SetInt(CurrentScene(countName), count);
        Analytics.SendDesignEvent(CurrentScene(stateName));
        SetStatePassedInThisScene(stateName);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=blue>Send event {0} with count == {1}</color>", CurrentScene(stateName), count));
    }

    private string CurrentScene(string value) => CurrentSceneName + value;

    private void SetStatePassedInThisScene(string stateName) =>
        Store.SetInt(CurrentScene(stateName) + StatePrefs.PassedAtLeastOnce, 1);

    private bool IsStatePassedInThisScene(string stateName) =>
        Store.GetInt(CurrentScene(stateName) + StatePrefs.PassedAtLeastOnce) == 1;

    /// <summary>
    /// One stored loss or win in this scene is enough to rule it out, whichever instance recorded
    /// it.
    /// </summary>
    private bool IsScenePassedByFirstAttempt() =>
        !IsStatePassedInThisScene(StateEvents.Failed) && !IsStatePassedInThisScene(StateEvents.Passed);

    private void SendScenePassedByFirstAttempt()
    {
        var name = CurrentScene(StatePrefs.PassedByFirstAttempt);
        Analytics.SendDesignEvent(name);
        Log.Info("<color=blue>Send event " + name + "</color>");
    }

    private void SendNextClicked() => SendGlobal(ButtonEvents.NextClicked, ButtonPrefs.NextClickedCount);

    private void SendRestartClickedAfterFailed() =>
        SendGlobal(ButtonEvents.RestartClickedAfterFailed, ButtonPrefs.RestartClickedAfterFailedCount);

    private void SendRestartClickedAfterPassed() =>
        SendGlobal(ButtonEvents.RestartClickedAfterPassed, ButtonPrefs.RestartClickedAfterPassedCount);

    private void SendGlobal(string eventName, string countName)
    {
        // The key has no scene prefix, so clicks from different scenes add to one counter.
        var count = Store.GetInt(countName) + 1;
        Store.SetInt(countName, count);
        Analytics.SendDesignEvent(eventName);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=blue>Send event {0} with count == {1}</color>", eventName, count));
    }
}
