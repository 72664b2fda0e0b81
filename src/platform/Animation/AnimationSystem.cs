using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Platform.Animation;

/// <summary>
/// <see cref="FramePhase.Animation"/>: every active animator advances, then the IK pass runs on each animator's object
/// (for animators with the IK pass on), then the look-at constraints turn their objects. With
/// <see cref="EvaluatePoses"/> on, clips pose the rigs between the advance and the IK pass, and the hand goals
/// set in the pass are solved on the arms right after it.
/// </summary>
public sealed class AnimationSystem : IRuntimeSystem, IFrameSystem, ISceneCheck
{
    private readonly List<Animator?> animators = [];
    private readonly List<LookAtConstraint?> constraints = [];
    private Runtime? runtime;
    private bool dirty;

    /// <summary>Whether clips and IK move the limbs; state logic runs either way.</summary>
    public bool EvaluatePoses { get; set; }

    private Runtime Installed => runtime ?? throw new InvalidOperationException("The animation system is not installed in a runtime.");

    void IRuntimeSystem.Install(Runtime runtime) => this.runtime = runtime;

    /// <summary>The controllers a loading scene and its templates name are loaded, when the runtime has the content's animation files.</summary>
    void ISceneCheck.CheckScene(SceneCheck check)
    {
        if (check.Runtime.Services.Find<AnimationLibrary>() is { } animation)
        {
            AnimationContentCheck.Check(check, animation);
        }
    }

    public FramePhase Phase => FramePhase.Animation;

    public void RunPhase(float deltaTime) => Advance(deltaTime);

    public void Advance(float deltaTime)
    {
        if (dirty)
        {
            animators.RemoveAll(static a => a is null);
            constraints.RemoveAll(static c => c is null);
            dirty = false;
        }

        var count = animators.Count;
        for (var i = 0; i < count; i++)
        {
            if (animators[i] is { IsActive: true } a)
            {
                Guard(a, 0, deltaTime);
            }
        }

        if (EvaluatePoses)
        {
            for (var i = 0; i < count; i++)
            {
                if (animators[i] is { IsActive: true } a)
                {
                    Guard(a, 1, 0f);
                }
            }
        }

        for (var i = 0; i < count; i++)
        {
            if (animators[i] is { IsActive: true, IKPass: true } a)
            {
                a.BeginIKPass();
                Installed.RunAnimationIK(a.Object, 0);
                if (EvaluatePoses && a.IsActive)
                {
                    Guard(a, 2, 0f);
                }
            }
        }

        for (var i = 0; i < constraints.Count; i++)
        {
            if (constraints[i] is { IsActive: true } c)
            {
                try
                {
                    c.Apply();
                }
                catch (Exception e)
                {
                    Installed.ReportFailure(c, e);
                }
            }
        }
    }

    internal void Add(Animator a)
    {
        if (!a.Registered)
        {
            a.Registered = true;
            animators.Add(a);
        }
    }

    internal void Remove(Animator a)
    {
        if (a.Registered)
        {
            a.Registered = false;
            animators[animators.IndexOf(a)] = null;
            dirty = true;
        }
    }

    internal void Add(LookAtConstraint c)
    {
        if (!c.Registered)
        {
            c.Registered = true;
            constraints.Add(c);
        }
    }

    internal void Remove(LookAtConstraint c)
    {
        if (c.Registered)
        {
            c.Registered = false;
            constraints[constraints.IndexOf(c)] = null;
            dirty = true;
        }
    }

    private void Guard(Animator a, int step, float deltaTime)
    {
        try
        {
            switch (step)
            {
                case 0:
                    a.AdvanceState(deltaTime);
                    break;
                case 1:
                    a.EvaluatePose();
                    break;
                default:
                    a.ApplyIK();
                    break;
            }
        }
        catch (Exception e)
        {
            Installed.ReportFailure(a, e);
        }
    }
}
