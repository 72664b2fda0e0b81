namespace KnifeOrbit.Platform.Core;

/// <summary>The moments a component type overrides; the loop walks only those, and the first-frame steps
/// call only those that have one.</summary>
[Flags]
internal enum Moments
{
    None = 0,
    EveryFrame = 1,
    EveryPhysicsStep = 2,
    AfterEveryFrame = 4,
    TriggerContact = 8,
    AnimationIK = 16,
    DebugDraw = 32,
    EveryUIFrame = 64,
    BeforeFirstFrame = 128,
}
