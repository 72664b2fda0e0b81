using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Platform;

public sealed partial class Runtime
{
    /// <summary>
    /// Set when a scene could not be built; the old scene stays and the host decides what to do. A later scene
    /// that loads clears it, so a window stops showing a failure that is over.
    /// </summary>
    public Exception? SceneLoadFailure { get; private set; }

    /// <summary>Runs one frame of the given length, in the order the platform promises.</summary>
    public void Frame(float deltaTime)
    {
        Current = this;

        // 1. Time and input.
        Time.Advance(deltaTime);
        Input.Sample(Time.NowPrecise);
        physicsAccumulator += deltaTime;
        var fixedDelta = Time.FixedDelta;
        var steps = 0;
        while (physicsAccumulator + 1e-9 >= fixedDelta && steps < MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= fixedDelta;
            steps++;
        }

        if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator >= fixedDelta)
        {
            // A long stall: drop the backlog rather than spiral.
            physicsAccumulator = 0;
        }

        // 2. Before-first-frame steps, repeated until no component is waiting for one.
        RunPendingStarts();

        // 3. Physics steps.
        for (var s = 0; s < steps; s++)
        {
            Walk(everyPhysicsStep, Moments.EveryPhysicsStep);
            Physics?.Step(fixedDelta);
            Routines.ResumePhysicsWaits();
        }

        // 4. Every-frame moments.
        Walk(everyFrame, Moments.EveryFrame);

        // 5. Routines whose wait ended.
        Routines.ResumeFrameWaits();

        // 6. Animation and IK.
        Animation?.Advance(deltaTime);

        // 7. After-frame moments.
        Walk(afterEveryFrame, Moments.AfterEveryFrame);

        // 8. Drawing.
        Renderer?.Draw(this);

        // 9. End-of-frame routines.
        Routines.ResumeEndOfFrameWaits();

        // 10. Destructions, then a requested scene load.
        EndFrame();
    }

    /// <summary>Hands a trigger contact to the active components of both objects.</summary>
    public void DeliverTriggerContact(Collider a, Collider b)
    {
        DeliverContact(a.Object, b);
        DeliverContact(b.Object, a);
    }

    /// <summary>Runs the IK pass of one animator's object, for one layer.</summary>
    public void RunAnimationIK(SceneObject animatorObject, int layerIndex)
    {
        var list = animatorObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsActive && (c.Moments & Moments.AnimationIK) != 0)
            {
                try
                {
                    c.AnimationIK(layerIndex);
                }
                catch (Exception e)
                {
                    ReportFailure(c, e);
                }
            }
        }
    }

    /// <summary>Calls the debug drawing of every active component that has one.</summary>
    public void RunDebugDraw(IDebugDraw draw)
    {
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsActive && (c.Moments & Moments.DebugDraw) != 0)
            {
                try
                {
                    c.DebugDraw(draw);
                }
                catch (Exception e)
                {
                    ReportFailure(c, e);
                }
            }
        }
    }

    private void DeliverContact(SceneObject target, Collider other)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsActive && (c.Moments & Moments.TriggerContact) != 0)
            {
                try
                {
                    c.TriggerContact(other);
                }
                catch (Exception e)
                {
                    ReportFailure(c, e);
                }
            }
        }
    }

    private void RunPendingStarts()
    {
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            c.StartQueued = false;
            if (c.IsDestroyed || c.State != ComponentState.Created || !c.IsActive)
            {
                continue;
            }

            c.State = ComponentState.Started;
            try
            {
                c.BeforeFirstFrame();
            }
            catch (Exception e)
            {
                ReportFailure(c, e);
            }
        }

        pendingStart.Clear();
    }

    private void Walk(List<Component> list, Moments moment)
    {
        // Components made during the walk are appended but have not started, so they wait for next frame.
        // The try block spans the loop to keep it tight; after a failure the walk resumes behind the entry.
        var i = 0;
        Component? current = null;
        while (true)
        {
            try
            {
                for (; i < list.Count; i++)
                {
                    current = list[i];
                    if (!current.IsActive || current.State != ComponentState.Started)
                    {
                        continue;
                    }

                    switch (moment)
                    {
                        case Moments.EveryFrame:
                            current.EveryFrame();
                            break;
                        case Moments.EveryPhysicsStep:
                            current.EveryPhysicsStep();
                            break;
                        default:
                            current.AfterEveryFrame();
                            break;
                    }
                }

                return;
            }
            catch (Exception e)
            {
                ReportFailure(current!, e);
                i++;
            }
        }
    }

    private void EndFrame()
    {
        // Destroying may make new requests (a deactivation handler destroying something); take them all.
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
        Compact();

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
        UnloadScene();
        Scenes.Enter(pending);
        Spawn(roots);
        Scenes.MarkActive(pending);
    }
}
