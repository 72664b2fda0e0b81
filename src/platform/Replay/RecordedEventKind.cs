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

    /// <summary>Something the host did between passes on the player's word (a menu's restart), by name.</summary>
    HostAction,
}
