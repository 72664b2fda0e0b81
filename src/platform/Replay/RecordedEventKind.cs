namespace KnifeOrbit.Platform.Replay;

/// <summary>What changed in the input of one pass of a recorded game.</summary>
public enum RecordedEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Key,
    Stick,
    Touches,
    Screen,
    FrameTime,
}
