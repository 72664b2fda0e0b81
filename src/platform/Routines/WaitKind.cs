/*
 * Selects the scheduler queue a routine joins; Frame and Seconds share one.
 */
namespace KnifeOrbit.Platform.Routines;

public enum WaitKind
{
    Frame,
    Seconds,
    PhysicsStep,
    EndOfFrame,
}
