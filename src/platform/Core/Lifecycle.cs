namespace KnifeOrbit.Platform.Core;

/// <summary>
/// Every change of <see cref="LifeState"/>, and the moments that go with it: bringing trees to life (all
/// components created, then all activated), activation and deactivation, the queue of first-frame steps, and
/// destruction, asked for at any time and taking effect at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>Components started, and objects and components destroyed, in one frame that the lists hold without growing.</summary>
    private const int Room = 64;

    private readonly Runtime runtime;
    private readonly ObjectRegistry registry;
    private readonly List<Component> pendingStart = new(Room);
    private readonly List<SceneObject> destroyObjects = new(Room);
    private readonly List<Component> destroyComponents = new(Room);

    public Lifecycle(Runtime runtime, ObjectRegistry registry)
    {
        this.runtime = runtime;
        this.registry = registry;
    }

    /// <summary>Brings built trees to life: every object enters the scene, then every component is created,
    /// then every one activated, each pass in order, depth first.</summary>
    public void Spawn(IReadOnlyList<SceneObject> roots)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            Enter(roots[i]);
        }

        for (var i = 0; i < roots.Count; i++)
        {
            CreateAll(roots[i]);
        }

        registry.BeginWaking();
        try
        {
            for (var i = 0; i < roots.Count; i++)
            {
                roots[i].RefreshActivation();
            }
        }
        finally
        {
            registry.EndWaking();
        }
    }

    public void Spawn(SceneObject root)
    {
        Enter(root);
        CreateAll(root);
        registry.BeginWaking();
        try
        {
            root.RefreshActivation();
        }
        finally
        {
            registry.EndWaking();
        }
    }

    public void Create(Component c)
    {
        c.MoveTo(LifeState.Live);
        var ledger = runtime.Ledger;
        ledger?.Open();
        registry.Add(c);
        ledger?.CloseApart();
        try
        {
            c.Created();
        }
        catch (Exception e)
        {
            runtime.ReportFailure(c, e);
        }
    }

    public void Activated(Component c)
    {
        try
        {
            c.Activated();
        }
        catch (Exception e)
        {
            runtime.ReportFailure(c, e);
        }

        // A component switched off and on again before its first frame is queued twice; the second is skipped.
        if (!c.HasStarted)
        {
            if ((c.Moments & Moments.BeforeFirstFrame) != 0)
            {
                var ledger = runtime.Ledger;
                ledger?.Open();
                pendingStart.Add(c);
                ledger?.CloseApart();
            }
            else
            {
                c.StartPass = PassesDone + 1;
            }
        }
    }

    public void Deactivated(Component c)
    {
        // Switched off before its pass, it is not started by it (a queued one is skipped there).
        if (!c.HasStarted)
        {
            c.StartPass = 0;
        }

        try
        {
            c.Deactivated();
        }
        catch (Exception e)
        {
            runtime.ReportFailure(c, e);
        }
    }

    /// <summary>Passes of first-frame steps finished.</summary>
    public long PassesDone { get; private set; }

    /// <summary><see cref="FramePhase.FirstFrameSteps"/>: steps made by a step are taken in the same pass.</summary>
    public void RunPendingStarts()
    {
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.HasStarted || !c.IsActive)
            {
                continue;
            }

            c.HasStarted = true;
            try
            {
                c.BeforeFirstFrame();
            }
            catch (Exception e)
            {
                runtime.ReportFailure(c, e);
            }
        }

        pendingStart.Clear();
        PassesDone++;
    }

    public void RequestDestroy(SceneObject target)
    {
        if (target.State is LifeState.New or LifeState.Live)
        {
            target.MoveTo(LifeState.DestroyRequested);
            destroyObjects.Add(target);
        }
    }

    public void RequestDestroy(Component target)
    {
        if (target.State is LifeState.New or LifeState.Live)
        {
            target.MoveTo(LifeState.DestroyRequested);
            destroyComponents.Add(target);
        }
    }

    /// <summary>The destructions of <see cref="FramePhase.EndOfFrame"/>, including those asked for meanwhile.</summary>
    public void CarryOutDestructions()
    {
        for (var i = 0; i < destroyComponents.Count; i++)
        {
            DestroyNow(destroyComponents[i]);
        }

        for (var i = 0; i < destroyObjects.Count; i++)
        {
            DestroyNow(destroyObjects[i]);
        }

        destroyComponents.Clear();
        destroyObjects.Clear();
        registry.Compact();
    }

    /// <summary>Destroys every object of the scene at once, and forgets what was waiting for them.</summary>
    public void DestroyScene()
    {
        // Destruction only marks objects; the list is compacted afterwards, so a forward walk is safe.
        var objects = registry.Objects;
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
        runtime.Routines.Clear();
        registry.Compact();
    }

    private void Enter(SceneObject o)
    {
        o.MoveTo(LifeState.Live);
        var ledger = runtime.Ledger;
        ledger?.Open();
        registry.Add(o);
        ledger?.CloseApart();
        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Enter(children[i].Object);
        }
    }

    private void CreateAll(SceneObject o)
    {
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].State == LifeState.New)
            {
                Create(list[i]);
            }
        }

        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CreateAll(children[i].Object);
        }
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.State is LifeState.Destroying or LifeState.Destroyed)
        {
            return;
        }

        // Switch the subtree off first so that every component hears its deactivation, then mark it gone.
        BeginDestroying(o);
        o.RefreshActivation();
        FinishDestroying(o);
        o.Transform.DetachFromParent();
        registry.MarkDirty();
    }

    private void DestroyNow(Component c)
    {
        if (c.State is LifeState.Destroying or LifeState.Destroyed)
        {
            return;
        }

        c.MoveTo(LifeState.Destroying);
        c.RefreshActivation();
        c.StopAllRoutines();
        c.MoveTo(LifeState.Destroyed);
        if (!c.Object.IsDestroyed)
        {
            c.Object.RemoveComponent(c);
        }

        registry.MarkDirty();
    }

    private static void BeginDestroying(SceneObject o)
    {
        if (o.State != LifeState.Destroying)
        {
            o.MoveTo(LifeState.Destroying);
        }

        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].State != LifeState.Destroying)
            {
                list[i].MoveTo(LifeState.Destroying);
            }
        }

        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            BeginDestroying(children[i].Object);
        }
    }

    private static void FinishDestroying(SceneObject o)
    {
        // A deactivation handler may have added a component or a child meanwhile; it goes the same way.
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.StopAllRoutines();
            if (c.State != LifeState.Destroying)
            {
                c.MoveTo(LifeState.Destroying);
            }

            c.MoveTo(LifeState.Destroyed);
        }

        if (o.State != LifeState.Destroying)
        {
            o.MoveTo(LifeState.Destroying);
        }

        o.MoveTo(LifeState.Destroyed);
        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            FinishDestroying(children[i].Object);
        }
    }
}
