using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Flow;

/// <summary>
/// Counts the levels of the player's own run: every Next after a win adds one, in the store, so the count goes
/// on across launches and whatever order the levels come in. Until the first Next the number is the level's build
/// index, which is what a first run through the build shows anyway.
/// </summary>
public sealed class LevelRunCounter : Component, IScenePlaced
{
    /// <summary>The store key of the number of the level being played in the run.</summary>
    public const string PrefsKey = "RunLevelNumber";

    private Observer? subscribedHub;

    /// <summary>The number of the level being played in the run.</summary>
    public static int Current(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.Find<IPersistentStore>() is { } store && store.HasKey(PrefsKey)
            ? store.GetInt(PrefsKey)
            : runtime.Scenes.ActiveIndex;
    }

    protected override void Activated()
    {
        // A scene without the hub has no Next to count.
        if (Runtime.FindFirst<Observer>() is not { } hub || ReferenceEquals(hub, subscribedHub))
        {
            return;
        }

        hub.OnLoadNextScene.Subscribe(Advance);
        subscribedHub = hub;
    }

    private void Advance()
    {
        if (Runtime.Services.Find<IPersistentStore>() is { } store)
        {
            store.SetInt(PrefsKey, Current(Runtime) + 1);
        }
    }
}
