namespace KnifeOrbit.Platform.Core;

/// <summary>
/// A part of the engine that a runtime runs, such as physics, navigation, animation, the UI or audio. It is
/// made without touching any runtime and joins one through <see cref="Runtime.Install"/>, before the first
/// scene. Install finds it a place by what it implements: <see cref="IPhysicsSystem"/> steps in
/// <see cref="FramePhase.PhysicsSteps"/>, <see cref="IAnimationSystem"/> advances in
/// <see cref="FramePhase.Animation"/>, <see cref="IUiSystem"/> runs the pointer pass of UI frames. Components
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
