namespace KnifeOrbit.Platform.Core;

/// <summary>
/// One running game: time, input, log, random source, routines, the scene manager and the systems the host
/// plugs in, around three parts with a job each: the <see cref="ObjectRegistry"/> (objects, components and
/// queries), the <see cref="Lifecycle"/> (creation, activation, first frames, destruction) and the
/// <see cref="FrameLoop"/> (the phases of a frame). The moments it hands out on behalf of the systems are in
/// Runtime.Moments.cs.
/// </summary>
public sealed partial class Runtime
{
    private readonly FrameLoop loop;
    private readonly List<IRuntimeSystem> systems = [];
    // Sized by the last phase rather than by listing the enum's values, which reads its metadata at start.
    private readonly IFrameSystem?[] phases = new IFrameSystem?[(int)FramePhase.EndOfFrame + 1];

    public Runtime(ISceneSource scenes, int seed = 0)
    {
        Time = new GameTime();
        Log = new DebugLog(Time);
        Random = new RandomSource(seed);
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(scenes);
        Registry = new ObjectRegistry();
        Lifecycle = new Lifecycle(this, Registry);
        loop = new FrameLoop(this);
        Current = this;
    }

    /// <summary>The runtime whose frame is running, or the last one made; scene-wide lookups use it.</summary>
    public static Runtime? Current { get; private set; }

    public GameTime Time { get; }

    public DebugLog Log { get; }

    public RandomSource Random { get; }

    public InputState Input { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public ServiceRegistry Services { get; } = new();

    public ObjectRegistry Registry { get; }

    /// <summary>The host's drawing; hosts that draw set it for as long as they run the runtime.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>The systems installed, in the order they were.</summary>
    public IReadOnlyList<IRuntimeSystem> Systems => systems;

    /// <summary>Frames of either kind begun since start: game frames and UI frames.</summary>
    public long PassCount => loop.PassCount;

    /// <summary>The phase of the frame running now; after a frame, the last phase it ran.</summary>
    public FramePhase Phase => loop.Phase;

    /// <summary>
    /// Set when a scene could not be built; the old scene stays and the host decides what to do. A later scene
    /// that loads clears it, so a window stops showing a failure that is over.
    /// </summary>
    public Exception? SceneLoadFailure { get; private set; }

    /// <summary>Set while measuring: the exact account of what templates' instances cost to make. Null (off) in play.</summary>
    public AllocationLedger? Ledger { get; set; }

    /// <summary>Live objects of the scene in the order they were made.</summary>
    public IReadOnlyList<SceneObject> Objects => Registry.Objects;

    /// <summary>Live components in creation order.</summary>
    public IReadOnlyList<Component> Components => Registry.Components;

    internal Lifecycle Lifecycle { get; }

    /// <summary>
    /// Installs systems, in order, before the first scene: each is found by its own type (in
    /// <see cref="Services"/> and by <see cref="Require{T}(Component)"/>) and takes the frame phase it declares
    /// (<see cref="IFrameSystem"/>). A second system of one type, or of one phase, is refused.
    /// </summary>
    public void Install(params IRuntimeSystem[] installing)
    {
        ArgumentNullException.ThrowIfNull(installing);
        foreach (var system in installing)
        {
            InstallOne(system);
        }
    }

    /// <summary>The installed system of the type; a missing one fails with a message naming the component.</summary>
    public T Require<T>(Component user)
        where T : class, IRuntimeSystem =>
        Find<T>() ?? throw new MissingSystemException(user.DisplayName, typeof(T));

    /// <summary>The installed system of the type; a missing one fails with a message naming <paramref name="user"/>.</summary>
    public T Require<T>(string user)
        where T : class, IRuntimeSystem =>
        Find<T>() ?? throw new MissingSystemException(user, typeof(T));

    /// <summary>The installed system that runs in the phase, if any.</summary>
    public IFrameSystem? SystemIn(FramePhase phase) => phases[(int)phase];

    /// <summary>Makes this runtime the one that scene-wide lookups use.</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>
    /// Runs one game frame of the given length, every <see cref="FramePhase"/> in order. With
    /// <paramref name="draw"/> false the frame skips <see cref="FramePhase.Drawing"/>: a host that runs several
    /// game frames per picture draws in the last of them only.
    /// </summary>
    public void Frame(float deltaTime, bool draw = true)
    {
        Current = this;
        loop.GameFrame(deltaTime, draw);
    }

    /// <summary>
    /// Draws a frame without advancing the game, as while it is paused: input is sampled, the UI's pointer
    /// pass and the every-UI-frame moments run, the renderer draws, and destructions and a requested scene load
    /// take effect. Game time, physics, the per-frame moments and routines stand still.
    /// </summary>
    public void UIFrame()
    {
        Current = this;
        loop.UIFrame();
    }

    /// <summary>The first active component of the type, earliest created first.</summary>
    public T? FindFirst<T>()
        where T : class => Registry.FindFirst<T>();

    public void FindAll<T>(List<T> results)
        where T : class => Registry.FindAll(results);

    /// <summary>The first active object with the tag.</summary>
    public SceneObject? FindWithTag(string tag) => Registry.FindWithTag(tag);

    /// <summary>A live object by its slash-separated path from the scene root, such as "WinPanel/NextButton".</summary>
    public SceneObject? FindByPath(string path) => Registry.FindByPath(path);

    /// <summary>Makes a new empty, active object in the scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name);
        o.Transform.SetParent(parent, keepWorldPlacement: false);
        Spawn(o);
        return o;
    }

    /// <summary>Builds a template's tree, named exactly as the template, and brings it to life.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var ledger = Ledger;
        if (ledger is null)
        {
            return Make(template, parent, null);
        }

        ledger.Open();
        try
        {
            return Make(template, parent, ledger);
        }
        finally
        {
            ledger.CloseMade(template);
        }
    }

    private SceneObject Make(ObjectTemplate template, Transform? parent, AllocationLedger? ledger)
    {
        var root = template.Build(this, parent);
        root.Name = template.Name;
        ledger?.Know(template, root);
        Spawn(root);
        return root;
    }

    /// <summary>Requests destruction of an object and its descendants at the end of the frame.</summary>
    public void Destroy(SceneObject target)
    {
        if (SceneEntity.Exists(target))
        {
            Lifecycle.RequestDestroy(target);
        }
    }

    public void Destroy(Component target)
    {
        if (SceneEntity.Exists(target))
        {
            Lifecycle.RequestDestroy(target);
        }
    }

    /// <summary>Brings a built tree to life: every component created first, then every one activated.</summary>
    public void Spawn(SceneObject root) => Lifecycle.Spawn(root);

    /// <summary>Scene load: all objects created, then all activated, in file order, depth first.</summary>
    public void Spawn(IReadOnlyList<SceneObject> roots) => Lifecycle.Spawn(roots);

    /// <summary>Loads a build index at once, outside any frame (the first scene of a run).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        Current = this;
        Swap(buildIndex, Scenes.Source.Build(this, buildIndex), dropRequestsOfWaking: true);
    }

    /// <summary>
    /// Writes a failure of a component's step to the log at error level, one line, with its stack trace for the
    /// sinks that keep it (the game's log file); the frame goes on.
    /// </summary>
    public void ReportFailure(Component component, Exception e)
    {
        var obj = component.State == LifeState.New ? "?" : SafePath(component);
        Log.Write(LogLevel.Error, $"{e.GetType().Name} in {component.GetType().Name} on '{obj}': {e.Message}", e.StackTrace);
    }

    /// <summary><see cref="FramePhase.EndOfFrame"/>: destructions take effect, then a requested scene load.</summary>
    internal void EndFrame()
    {
        Lifecycle.CarryOutDestructions();
        var pending = Scenes.PendingIndex;
        if (pending < 0)
        {
            return;
        }

        Scenes.ClearPending();
        IReadOnlyList<SceneObject> roots;
        try
        {
            roots = Scenes.Source.Build(this, pending);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            SceneLoadFailure = e;
            Log.Error($"Scene {pending} could not be loaded: {e.Message}");
            return;
        }

        SceneLoadFailure = null;
        Swap(pending, roots, dropRequestsOfWaking: false);
    }

    /// <summary>
    /// The swap of every scene load, once the new scene is built: the old scene goes, the new one is entered and
    /// comes to life, and then it is the active scene. A load asked for while the first scene of a run wakes is
    /// dropped; one asked for while a later scene wakes stays pending for the end of the next frame.
    /// </summary>
    private void Swap(int buildIndex, IReadOnlyList<SceneObject> roots, bool dropRequestsOfWaking)
    {
        Lifecycle.DestroyScene();
        Scenes.Enter(buildIndex);
        Time.RestartPhysicsSteps();
        Spawn(roots);
        Registry.MakeRoomForPlay();
        if (dropRequestsOfWaking)
        {
            Scenes.ClearPending();
        }

        Scenes.MarkActive(buildIndex);
    }

    private T? Find<T>()
        where T : class, IRuntimeSystem
    {
        for (var i = 0; i < systems.Count; i++)
        {
            if (systems[i] is T t)
            {
                return t;
            }
        }

        return null;
    }

    private void InstallOne(IRuntimeSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var type = system.GetType();
        if (Registry.Components.Count > 0)
        {
            throw new InvalidOperationException($"{type.Name}: systems are installed before the first scene, so that every component finds its own.");
        }

        foreach (var other in systems)
        {
            if (other.GetType() == type)
            {
                throw new InvalidOperationException($"{type.Name} is already installed.");
            }
        }

        if (system is IFrameSystem framed)
        {
            var phase = framed.Phase;
            if (phase is not (FramePhase.PhysicsSteps or FramePhase.UIPointer or FramePhase.Animation or FramePhase.Audio))
            {
                throw new InvalidOperationException($"{type.Name} cannot be installed: systems do not run in {phase}.");
            }

            if (phases[(int)phase] is { } held)
            {
                throw new InvalidOperationException($"{type.Name} cannot be installed: {held.GetType().Name} already runs in {phase}.");
            }

            phases[(int)phase] = framed;
        }

        systems.Add(system);
        Services.Set(type, system);
        system.Install(this);
    }

    private static string SafePath(Component c)
    {
        try
        {
            return c.Object.Path;
        }
        catch (InvalidOperationException)
        {
            return c.GetType().Name;
        }
    }
}
