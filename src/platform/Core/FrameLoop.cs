namespace KnifeOrbit.Platform.Core;

/// <summary>
/// Runs a runtime's frames. A game frame runs every <see cref="FramePhase"/> in order; a host that runs several
/// game frames per picture skips <see cref="FramePhase.Drawing"/> in all but the last. A UI frame draws without
/// advancing the game: game time, physics, the per-frame moments and routines all stand still, while input, the
/// UI's pointer pass, the every-UI-frame moments, drawing, audio and the end of the frame go on. The systems
/// run in the phases they declare (<see cref="IFrameSystem"/>).
/// </summary>
internal sealed class FrameLoop
{
    private readonly Runtime runtime;

    public FrameLoop(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Frames of either kind begun since start.</summary>
    public long PassCount { get; private set; }

    /// <summary>The phase running now; after a frame, the last phase it ran.</summary>
    public FramePhase Phase { get; private set; }

    public void GameFrame(float deltaTime, bool draw)
    {
        PassCount++;
        var time = runtime.Time;

        Phase = FramePhase.TimeAndInput;
        time.Advance(deltaTime);
        runtime.Input.Sample(time.NowPrecise);

        Phase = FramePhase.FirstFrameSteps;
        runtime.Lifecycle.RunPendingStarts();

        Phase = FramePhase.UIPointer;
        runtime.SystemIn(FramePhase.UIPointer)?.RunPhase(deltaTime);

        Phase = FramePhase.PhysicsSteps;
        var physics = runtime.SystemIn(FramePhase.PhysicsSteps);
        var steps = time.PhysicsStepsDue;
        var fixedDelta = time.FixedDelta;
        for (var s = 0; s < steps; s++)
        {
            Walk(runtime.Registry.EveryPhysicsStep, Moments.EveryPhysicsStep);
            physics?.RunPhase(fixedDelta);
            runtime.Routines.ResumePhysicsWaits();
        }

        Phase = FramePhase.EveryFrame;
        Walk(runtime.Registry.EveryFrame, Moments.EveryFrame);

        Phase = FramePhase.FrameRoutines;
        runtime.Routines.ResumeFrameWaits();

        Phase = FramePhase.Animation;
        runtime.SystemIn(FramePhase.Animation)?.RunPhase(deltaTime);

        Phase = FramePhase.AfterEveryFrame;
        Walk(runtime.Registry.AfterEveryFrame, Moments.AfterEveryFrame);

        Phase = FramePhase.Drawing;
        if (draw)
        {
            Draw();
        }

        Phase = FramePhase.Audio;
        runtime.SystemIn(FramePhase.Audio)?.RunPhase(deltaTime);

        Phase = FramePhase.EndOfFrameRoutines;
        runtime.Routines.ResumeEndOfFrameWaits();

        Phase = FramePhase.EndOfFrame;
        runtime.EndFrame();
    }

    public void UIFrame()
    {
        PassCount++;

        Phase = FramePhase.TimeAndInput;
        runtime.Input.Sample(runtime.Time.NowPrecise);

        // A menu made while the game stands still gets its first step here, so its UI-frame moments run.
        Phase = FramePhase.FirstFrameSteps;
        runtime.Lifecycle.RunPendingStarts();

        Phase = FramePhase.UIPointer;
        runtime.SystemIn(FramePhase.UIPointer)?.RunPhase(0f);

        Phase = FramePhase.EveryFrame;
        Walk(runtime.Registry.EveryUIFrame, Moments.EveryUIFrame);

        Phase = FramePhase.Drawing;
        Draw();

        Phase = FramePhase.Audio;
        runtime.SystemIn(FramePhase.Audio)?.RunPhase(0f);

        Phase = FramePhase.EndOfFrame;
        runtime.EndFrame();
    }

    private void Draw()
    {
        runtime.Renderer?.Draw(runtime);
        runtime.Input.EndDrawnFrame();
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
                    if (!current.IsActive || !current.HasStarted)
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
                        case Moments.EveryUIFrame:
                            current.EveryUIFrame();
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
                runtime.ReportFailure(current!, e);
                i++;
            }
        }
    }
}
