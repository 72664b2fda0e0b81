namespace KnifeOrbit.Platform.Core;

/// <summary>
/// Game time since start, frame time, the physics step and the target frame rate. Game time is owned here:
/// each frame adds its length, and the physics clock turns the time added into the physics steps due.
/// </summary>
public sealed class GameTime
{
    /// <summary>The game frame rate when nothing has asked for one.</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>Physics steps one frame may run; a longer backlog is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    private readonly FixedStepClock physicsClock = new(0.02f, MaxPhysicsStepsPerFrame);

    /// <summary>Game time in seconds since the runtime started, kept in double so long runs stay exact.</summary>
    public double NowPrecise { get; private set; }

    public float Now => (float)NowPrecise;

    /// <summary>Duration of the current frame in seconds.</summary>
    public float Delta { get; private set; }

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDelta { get; set; } = 0.02f;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// Frames per second asked for (the project's at start, then whatever a component asks); 0 asks for none.
    /// The window and a headless run both run game frames at <see cref="GameFrameRate"/>.
    /// </summary>
    public int TargetFrameRate { get; set; }

    /// <summary>The rate game frames run at: the target rate, or <see cref="DefaultFrameRate"/> when none is asked for.</summary>
    public int GameFrameRate => TargetFrameRate > 0 ? TargetFrameRate : DefaultFrameRate;

    /// <summary>Length of one game frame on a host that runs frames at the target rate.</summary>
    public double TargetFrameTime => 1.0 / GameFrameRate;

    /// <summary>Physics steps due in the current frame.</summary>
    public int PhysicsStepsDue { get; private set; }

    /// <summary>
    /// Forgets the part of a physics step accumulated so far, when a scene comes in: a scene's physics then
    /// runs the same however the frames of the scene before it fell against the physics steps.
    /// </summary>
    internal void RestartPhysicsSteps() => physicsClock.Reset();

    /// <summary>Starts a frame of the given length: game time moves on, and the physics steps due are counted.</summary>
    internal void Advance(float delta)
    {
        Delta = delta;
        NowPrecise += delta;
        FrameCount++;
        physicsClock.Step = FixedDelta;
        PhysicsStepsDue = physicsClock.Advance(delta);
    }
}
