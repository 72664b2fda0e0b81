using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Tests.Flow;

/// <summary>
/// A build made in code: "preloader" at index 0 with a <see cref="Preloader"/>, then level scenes level01…
/// each holding an <see cref="Observer"/>, a <see cref="LevelManager"/> and an <see cref="AnalyticsEventSender"/>.
/// One world is one launch of the app; the store can be handed to the next launch.
/// </summary>
public sealed class FlowWorld
{
    public FlowWorld(
        int sceneCount,
        ScenesLoadType mode = ScenesLoadType.RandomAfterLinear,
        int firstSceneLevelIndex = 1,
        IPersistentStore? store = null,
        int seed = 7)
    {
        var source = new CodeSceneSource().Add("preloader", (rt, roots) =>
        {
            var o = new SceneObject(rt, "Preloader");
            o.AddComponent(new Preloader());
            roots.Add(o);
        });
        for (var i = 1; i < sceneCount; i++)
        {
            source.Add($"level{i:00}", (rt, roots) =>
            {
                var hub = new SceneObject(rt, "Observer");
                hub.AddComponent(new Observer());
                var flow = new SceneObject(rt, "LevelFlow");
                flow.AddComponent(new AnalyticsEventSender());
                flow.AddComponent(new LevelManager { scenesLoadType = mode, firstSceneLevelIndex = firstSceneLevelIndex });
                roots.Add(hub);
                roots.Add(flow);
            });
        }

        Store = store ?? new MemoryPersistentStore();
        Runtime = new Runtime(source, seed);
        Runtime.Log.AddSink(Log);
        Runtime.Services.Set(Store);
        Runtime.Services.Set<IAnalyticsClient>(Analytics);
        Runtime.Services.Set<IPublisherReports>(Reports);
        Runtime.Scenes.SceneActivated += (_, index) => ActivatedScenes.Add(index);
    }

    public Runtime Runtime { get; }

    public IPersistentStore Store { get; }

    public MemoryAnalyticsClient Analytics { get; } = new();

    public MemoryPublisherReports Reports { get; } = new();

    public MemoryLogSink Log { get; } = new();

    /// <summary>Build indices in the order they became active.</summary>
    public List<int> ActivatedScenes { get; } = [];

    public int Active => Runtime.Scenes.ActiveIndex;

    public Observer Hub => Observer.Instance;

    public LevelManager Manager => Runtime.FindFirst<LevelManager>()!;

    /// <summary>Opens the app at the preloader (or another scene) and runs until a level scene has settled.</summary>
    public FlowWorld Launch(int buildIndex = 0)
    {
        Runtime.LoadSceneNow(buildIndex);
        Frames(3);
        return this;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(1 / 60f);
        }
    }

    /// <summary>The result panel's next button: the request, then the frame in which the load takes effect and one more.</summary>
    public void Next()
    {
        Hub.OnLoadNextScene.Invoke();
        Frames(2);
    }

    public void Restart()
    {
        Hub.OnRestartScene.Invoke();
        Frames(2);
    }

    public void Start() => Hub.OnStartGame.Invoke();

    public void Win() => Hub.CallOnWinLevel();

    public void Lose() => Hub.CallOnLoseLevel();
}
