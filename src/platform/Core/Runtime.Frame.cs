using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Platform;

public sealed partial class Runtime
{
    /// <summary>
    /// Set when a scene could not be built; the old scene stays and the host decides what to do. A later scene
    /// that loads clears it, so a window stops showing a failure that is over.
    /// </summary>
    public Exception? SceneLoadFailure { get; private set; }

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
    public void UiFrame()
    {
        Current = this;
        loop.UiFrame();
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

    internal void RunPendingStarts()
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

    internal void EndFrame()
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
