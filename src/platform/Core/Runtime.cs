namespace KnifeOrbit.Platform;

/// <summary>
/// One running game: the scene's objects and components, time, input, log, random source, routines, the
/// scene manager and the systems the host plugs in. The frame itself is in Runtime.Frame.cs.
/// </summary>
public sealed partial class Runtime
{
    private readonly List<SceneObject> objects = [];
    private readonly List<Component> components = [];
    private readonly List<Component> everyFrame = [];
    private readonly List<Component> everyPhysicsStep = [];
    private readonly List<Component> afterEveryFrame = [];
    private readonly List<Component> everyUiFrame = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<SceneObject> destroyObjects = [];
    private readonly List<Component> destroyComponents = [];
    private long nextCreationIndex;
    private readonly FrameLoop loop;
    private bool listsDirty;

    public Runtime(ISceneSource scenes, int seed = 0)
    {
        Time = new GameTime();
        Log = new DebugLog(Time);
        Random = new RandomSource(seed);
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(scenes);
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

    public IPhysicsSystem? Physics { get; set; }

    public IAnimationSystem? Animation { get; set; }

    public IFrameRenderer? Renderer { get; set; }

    public IUiSystem? Ui { get; set; }

    /// <summary>Frames of either kind begun since start: game frames and UI frames.</summary>
    public long PassCount => loop.PassCount;

    /// <summary>The phase of the frame running now; after a frame, the last phase it ran.</summary>
    public FramePhase Phase => loop.Phase;

    /// <summary>Live objects of the scene in the order they were made.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Live components in creation order.</summary>
    public IReadOnlyList<Component> Components => components;

    internal List<Component> EveryFrameList => everyFrame;

    internal List<Component> EveryPhysicsStepList => everyPhysicsStep;

    internal List<Component> AfterEveryFrameList => afterEveryFrame;

    internal List<Component> EveryUiFrameList => everyUiFrame;

    /// <summary>Makes this runtime the one that scene-wide lookups use.</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>The first active component of the type, earliest created first.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && components[i].IsActive)
            {
                return t;
            }
        }

        return null;
    }

    public void FindAll<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && components[i].IsActive)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first active object with the tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyed)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>A live object by its slash-separated path from the scene root, such as "WinPanel/NextButton".</summary>
    public SceneObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var o in objects)
        {
            if (o.Transform.Parent is null && o.Name == rootName && !o.IsDestroyed)
            {
                if (slash < 0)
                {
                    return o;
                }

                var found = o.Transform.Find(path[(slash + 1)..]);
                if (found is not null)
                {
                    return found.Object;
                }
            }
        }

        return null;
    }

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
        var root = template.Build(this, parent);
        root.Name = template.Name;
        Spawn(root);
        return root;
    }

    /// <summary>Requests destruction of an object and its descendants at the end of the frame.</summary>
    public void Destroy(SceneObject target)
    {
        if (!SceneEntity.Exists(target) || target.IsDestroyRequested)
        {
            return;
        }

        target.IsDestroyRequested = true;
        destroyObjects.Add(target);
    }

    public void Destroy(Component target)
    {
        if (!SceneEntity.Exists(target) || target.DestroyRequested)
        {
            return;
        }

        target.DestroyRequested = true;
        destroyComponents.Add(target);
    }

    /// <summary>Brings a built tree to life: every component created first, then every one activated.</summary>
    public void Spawn(SceneObject root)
    {
        MarkLive(root);
        CreateAll(root);
        root.RefreshActivation();
    }

    /// <summary>Scene load: all objects created, then all activated, in file order, depth first.</summary>
    public void Spawn(IReadOnlyList<SceneObject> roots)
    {
        foreach (var r in roots)
        {
            MarkLive(r);
        }

        foreach (var r in roots)
        {
            CreateAll(r);
        }

        foreach (var r in roots)
        {
            r.RefreshActivation();
        }
    }

    /// <summary>Loads a build index at once, outside any frame (the first scene of a run).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        Current = this;
        var roots = Scenes.Source.Build(this, buildIndex);
        UnloadScene();
        Scenes.Enter(buildIndex);
        Spawn(roots);
        Scenes.ClearPending();
        Scenes.MarkActive(buildIndex);
    }

    /// <summary>Writes a failure of a component's step to the log at error level; the frame goes on.</summary>
    public void ReportFailure(Component component, Exception e)
    {
        var obj = component.State == ComponentState.New ? "?" : SafePath(component);
        Log.Error($"{e.GetType().Name} in {component.GetType().Name} on '{obj}': {e.Message}");
    }

    internal void CreateComponent(Component c)
    {
        c.State = ComponentState.Created;
        c.CreationIndex = nextCreationIndex++;
        components.Add(c);
        var moments = MomentTable.Of(c.GetType());
        c.Moments = moments;
        if ((moments & Moments.EveryFrame) != 0)
        {
            everyFrame.Add(c);
        }

        if ((moments & Moments.EveryPhysicsStep) != 0)
        {
            everyPhysicsStep.Add(c);
        }

        if ((moments & Moments.AfterEveryFrame) != 0)
        {
            afterEveryFrame.Add(c);
        }

        if ((moments & Moments.EveryUiFrame) != 0)
        {
            everyUiFrame.Add(c);
        }

        try
        {
            c.Created();
        }
        catch (Exception e)
        {
            ReportFailure(c, e);
        }
    }

    internal void OnComponentActivated(Component c)
    {
        try
        {
            c.Activated();
        }
        catch (Exception e)
        {
            ReportFailure(c, e);
        }

        if (c.State == ComponentState.Created && !c.StartQueued)
        {
            c.StartQueued = true;
            pendingStart.Add(c);
        }
    }

    internal void OnComponentDeactivated(Component c)
    {
        try
        {
            c.Deactivated();
        }
        catch (Exception e)
        {
            ReportFailure(c, e);
        }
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

    private void MarkLive(SceneObject o)
    {
        o.IsLive = true;
        objects.Add(o);
        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            MarkLive(children[i].Object);
        }
    }

    private void CreateAll(SceneObject o)
    {
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].State == ComponentState.New)
            {
                CreateComponent(list[i]);
            }
        }

        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CreateAll(children[i].Object);
        }
    }

    private void UnloadScene()
    {
        // Destruction only marks objects; the list is compacted afterwards, so a forward walk is safe.
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].Transform.Parent is null)
            {
                DestroyNow(objects[i]);
            }
        }

        destroyObjects.Clear();
        destroyComponents.Clear();
        pendingStart.Clear();
        Routines.Clear();
        Compact();
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        // Switch the subtree off first so that every component hears its deactivation, then mark it gone.
        o.Dying = true;
        o.RefreshActivation();
        MarkDestroyed(o);
        o.Transform.DetachFromParent();
        listsDirty = true;
    }

    private void MarkDestroyed(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            c.StopAllRoutines();
            c.MarkDestroyed();
        }

        o.MarkDestroyed();
        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].Object);
        }
    }

    private void DestroyNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.DestroyRequestedAndTakingEffect = true;
        c.RefreshActivation();
        c.StopAllRoutines();
        c.MarkDestroyed();
        if (!c.Object.IsDestroyed)
        {
            c.Object.RemoveComponent(c);
        }

        listsDirty = true;
    }

    private void Compact()
    {
        if (!listsDirty)
        {
            return;
        }

        listsDirty = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        components.RemoveAll(static c => c.IsDestroyed);
        everyFrame.RemoveAll(static c => c.IsDestroyed);
        everyPhysicsStep.RemoveAll(static c => c.IsDestroyed);
        afterEveryFrame.RemoveAll(static c => c.IsDestroyed);
        everyUiFrame.RemoveAll(static c => c.IsDestroyed);
    }
}
