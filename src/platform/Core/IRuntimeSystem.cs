namespace KnifeOrbit.Platform.Core;

/// <summary>
/// A part of the engine that a runtime runs, such as physics, navigation, animation, the UI or audio. It is
/// made without touching any runtime and joins one through <see cref="Runtime.Install"/>, before the first
/// scene. One with work in the frame declares its phase (<see cref="IFrameSystem"/>): physics steps in
/// <see cref="FramePhase.PhysicsSteps"/>, animation advances in <see cref="FramePhase.Animation"/>, the UI's
/// pointer pass has <see cref="FramePhase.UIPointer"/> and the audio <see cref="FramePhase.Audio"/>. Components
/// reach it with <see cref="Runtime.Require{T}(Component)"/>.
/// </summary>
public interface IRuntimeSystem
{
    /// <summary>
    /// Called once, by <see cref="Runtime.Install"/>, after the runtime has taken the system in: keep the runtime,
    /// register the services it offers under other types, subscribe to scene changes.
    /// </summary>
    void Install(Runtime runtime);
}
