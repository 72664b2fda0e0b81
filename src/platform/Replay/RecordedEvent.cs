using System.Numerics;

namespace KnifeOrbit.Platform.Replay;

/// <summary>
/// One change of input in a recorded game, in the pass it happened: game frame <see cref="Frame"/>, or the
/// <see cref="UI"/>-th UI frame drawn after it while the game stood still.
/// </summary>
public sealed record RecordedEvent(long Frame, int UI, RecordedEventKind Kind)
{
    /// <summary>The pointer's position, the stick's value, the screen's size.</summary>
    public Vector2 Vector { get; init; }

    public Key Key { get; init; }

    public bool Down { get; init; }

    /// <summary>The touch points as (id, position), for <see cref="RecordedEventKind.Touches"/>.</summary>
    public IReadOnlyList<(int Id, Vector2 Position)> Touches { get; init; } = [];

    /// <summary>The length of this and the following game frames, for <see cref="RecordedEventKind.FrameTime"/>.</summary>
    public float FrameTime { get; init; }

    /// <summary>The name of a <see cref="RecordedEventKind.HostAction"/>, done just before the pass runs.</summary>
    public string Action { get; init; } = string.Empty;
}
