using System.Numerics;

namespace KnifeOrbit.Platform.Replay;

/// <summary>
/// Plays a recording's input back pass by pass: the runner names the pass about to run in <see cref="Pass"/>,
/// and this device applies the changes recorded for it and hands the whole state to the runtime, the screen's
/// size included.
/// </summary>
public sealed class ReplayInput : IInputDevice
{
    private readonly Runtime runtime;
    private readonly IReadOnlyList<RecordedEvent> events;
    private readonly bool[] keys;
    private readonly int[] touchIds = new int[RawInput.MaxTouches];
    private readonly Vector2[] touchPositions = new Vector2[RawInput.MaxTouches];
    private Vector2 pointer;
    private bool pointerDown;
    private Vector2 stick;
    private int touchCount;
    private int next;

    public ReplayInput(Runtime runtime, Recording recording)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(recording);
        this.runtime = runtime;
        events = recording.Events;
        keys = new bool[Enum.GetValues<Key>().Length];
        runtime.Input.ScreenSize = recording.Header.ScreenSize;
    }

    /// <summary>The pass about to run: a game frame (UI 0), or the n-th UI frame after it.</summary>
    public (long Frame, int UI) Pass { get; set; }

    public void Sample(RawInput raw, double gameTime)
    {
        ArgumentNullException.ThrowIfNull(raw);
        // Changes recorded for passes that never ran here are passed over, not applied late.
        while (next < events.Count && Before(events[next], Pass))
        {
            next++;
        }

        for (; next < events.Count && events[next].Frame == Pass.Frame && events[next].UI == Pass.UI; next++)
        {
            Apply(events[next]);
        }

        raw.PointerPosition = pointer;
        raw.PointerDown = pointerDown;
        raw.Stick = stick;
        Array.Copy(keys, raw.Keys, keys.Length);
        raw.TouchCount = touchCount;
        Array.Copy(touchIds, raw.TouchIds, touchCount);
        Array.Copy(touchPositions, raw.TouchPositions, touchCount);
    }

    private static bool Before(RecordedEvent e, (long Frame, int UI) pass) =>
        e.Frame < pass.Frame || (e.Frame == pass.Frame && e.UI < pass.UI);

    private void Apply(RecordedEvent e)
    {
        switch (e.Kind)
        {
            case RecordedEventKind.PointerDown or RecordedEventKind.PointerUp or RecordedEventKind.PointerMove:
                pointer = e.Vector;
                pointerDown = e.Kind == RecordedEventKind.PointerDown || (e.Kind == RecordedEventKind.PointerMove && pointerDown);
                break;
            case RecordedEventKind.Key:
                keys[(int)e.Key] = e.Down;
                break;
            case RecordedEventKind.Stick:
                stick = e.Vector;
                break;
            case RecordedEventKind.Screen:
                runtime.Input.ScreenSize = e.Vector;
                break;
            case RecordedEventKind.Touches:
                touchCount = e.Touches.Count;
                for (var i = 0; i < touchCount; i++)
                {
                    (touchIds[i], touchPositions[i]) = e.Touches[i];
                }

                break;
        }
    }
}
