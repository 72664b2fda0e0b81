namespace KnifeOrbit.Platform.Core;

/// <summary>
/// A system with work of its own in one phase of the frame, which it declares; <see cref="Runtime.Install"/>
/// gives it that phase, one system to a phase. The phases systems take: <see cref="FramePhase.PhysicsSteps"/>
/// (once per due step, with the step's length, between the step's moments and its waits),
/// <see cref="FramePhase.UIPointer"/> and <see cref="FramePhase.Audio"/> (in game and UI frames alike) and
/// <see cref="FramePhase.Animation"/> (game frames, with the frame's length).
/// </summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    /// <summary>The system's work in its phase; <paramref name="deltaTime"/> is 0 in a UI frame.</summary>
    void RunPhase(float deltaTime);
}
