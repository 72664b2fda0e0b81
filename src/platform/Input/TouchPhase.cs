/*
 * Names the stage a finger's touch is in for one frame.
 */
namespace KnifeOrbit.Platform.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
