/*
 * Selects the queue and the test by which RoutineScheduler resumes a routine.
 */
namespace KnifeOrbit.Platform;

public enum WaitKind
{
    Frame,
    Seconds,
    PhysicsStep,
    EndOfFrame,
}
