/*
 * Passes trigger contacts, animation IK and debug drawing on to components. Each pass walks a
 * component list by index and calls those that are active and have the moment's flag. Every call
 * has its own try, so an exception goes to ReportFailure and the next component still gets its
 * turn.
 */
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Platform.Core;

public sealed partial class Runtime
{
    /// <summary>Hands a trigger contact to the active components of both objects.</summary>
    public void DeliverTriggerContact(Collider a, Collider b)
    {
        DeliverContact(a.Object, b);
        DeliverContact(b.Object, a);
    }

    /// <summary>Runs the IK pass of one animator's object, for one layer.</summary>
    public void RunAnimationIK(SceneObject animatorObject, int layerIndex)
    {
        // These flags may outlast a removed component, so zero proves there is nothing to call,
        // but non-zero still needs the test on each component below.
        if ((animatorObject.ComponentMoments & Moments.AnimationIK) == 0)
        {
            return;
        }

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
        var components = Registry.Components;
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
        // Only completed destruction stops delivery here; an object whose destruction is merely
        // requested passes.
        if (target.IsDestroyed)
        {
            return;
        }

        var list = target.Components;
        // Count is read again on each turn, so a component that a handler adds to this object is
        // reached in the same pass.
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
}
