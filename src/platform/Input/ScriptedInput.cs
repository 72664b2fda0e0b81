/*
 * Turns script text into timed events, then feeds them frame by frame into the raw input state.
 * Parse comes first and checks the form of each line, so a mistake there surfaces with its line
 * number before the events are played; the constructor takes the parsed list and orders it by
 * time. From then on Sample, called once per frame, walks forward through the list and writes only
 * what changes, since the raw state keeps its values between frames. Click targets are resolved
 * through the runtime when the click plays, so a wrong path is logged at that moment rather than
 * refused by Parse.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace KnifeOrbit.Platform.Input;

/// <summary>
/// Input played from a script of JSON lines, by game time:
/// <c>{"t":0.5,"pointer":"down","x":640,"y":400}</c> (also "move" and "up"), <c>{"t":1,"key":"W","state":"down"}</c>
/// (or "up") and <c>{"t":2,"click":"WinPanel/NextButton"}</c>, which presses the pointer at the centre of that UI
/// object and releases it a frame later. An event that would undo a change made in the same frame waits for the
/// next frame, so that every press is seen.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly IReadOnlyList<ScriptedInputEvent> events;
    private readonly Runtime runtime;
    private readonly string file;
    /// <summary>
    /// Indexed by key: whether this frame's Sample has already flipped that key.
    /// </summary>
    private readonly bool[] keyChanged;
    /// <summary>
    /// Index of the first event not yet played; it only moves forward, and an event that must wait
    /// is simply left here.
    /// </summary>
    private int next;
    /// <summary>
    /// Set by a click, so that the next Sample lets the pointer up before it plays any event.
    /// </summary>
    private bool releasePending;

    public ScriptedInput(IReadOnlyList<ScriptedInputEvent> events, Runtime runtime, string file)
    {
        ArgumentNullException.ThrowIfNull(events);
        // The sort is stable, so events with equal times keep their order in the script, which a
        // down and up at the same moment depend on.
        this.events = events.OrderBy(e => e.Time).ToList();
        this.runtime = runtime;
        this.file = file;
        keyChanged = new bool[Enum.GetValues<Key>().Length];
    }

    /// <summary>Events not yet played.</summary>
    public int Remaining => events.Count - next;

    /// <summary>Reads a script; a bad line is reported as <c>file:line: what</c> in a <see cref="FormatException"/>.</summary>
    public static List<ScriptedInputEvent> Parse(string text, string file)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = new List<ScriptedInputEvent>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Trimming also removes the carriage return of a Windows line ending. Blank lines are
            // skipped but still counted, so reported numbers match the file.
            var line = lines[i].Trim();
            if (line.Length > 0)
            {
                result.Add(ParseLine(line, i + 1, file));
            }
        }

        return result;
    }

    public void Sample(RawInput raw, double gameTime)
    {
        ArgumentNullException.ThrowIfNull(raw);
        var pointerChanged = false;
        Array.Clear(keyChanged);
        // The release counts as this frame's pointer change. Two clicks at the same time thus take
        // three frames to begin: press, release, then the second press.
        if (releasePending)
        {
            raw.PointerDown = false;
            releasePending = false;
            pointerChanged = true;
        }

        // The small tolerance lets an event at 0.5 play in the frame whose summed time falls a
        // rounding error short of it. Leaving by return skips the increment, so the waiting event
        // and those behind it are tried again next frame, in order.
        for (; next < events.Count && events[next].Time <= gameTime + 1e-9; next++)
        {
            var e = events[next];
            switch (e.Kind)
            {
                case ScriptedInputKind.PointerMove:
                    raw.PointerPosition = OnScreen(e.Position!.Value);
                    break;
                case ScriptedInputKind.PointerDown or ScriptedInputKind.PointerUp:
                    var down = e.Kind == ScriptedInputKind.PointerDown;
                    // A down and an up both at 0.5 would cancel out before the game looked; the up
                    // waits a frame instead. A repeated down changes no state and passes, only
                    // moving the pointer.
                    if (pointerChanged && raw.PointerDown != down)
                    {
                        return;
                    }

                    // An up may come without a position and then releases where the pointer
                    // already is.
                    raw.PointerPosition = e.Position is { } at ? OnScreen(at) : raw.PointerPosition;
                    pointerChanged |= raw.PointerDown != down;
                    raw.PointerDown = down;
                    break;
                case ScriptedInputKind.Key:
                    // Tracked per key: W and A can go down in one frame, while W down and W up
                    // need two.
                    if (keyChanged[(int)e.Key] && raw.Keys[(int)e.Key] != e.Down)
                    {
                        return;
                    }

                    keyChanged[(int)e.Key] |= raw.Keys[(int)e.Key] != e.Down;
                    raw.SetKey(e.Key, e.Down);
                    break;
                case ScriptedInputKind.Click:
                    // A click needs a fresh press, so it waits after any press or release in this
                    // frame.
                    if (pointerChanged)
                    {
                        return;
                    }

                    // Without a point the error is already logged; the event is dropped and the
                    // script goes on.
                    if (ClickPoint(e) is { } point)
                    {
                        raw.PointerPosition = point;
                        raw.PointerDown = true;
                        releasePending = true;
                        pointerChanged = true;
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Bounds a scripted position by the current screen: x 2000 on a screen 1280 wide becomes 1280.
    /// </summary>
    private Vector2 OnScreen(Vector2 point) => Vector2.Clamp(point, Vector2.Zero, runtime.Input.ScreenSize);

    private Vector2? ClickPoint(ScriptedInputEvent e)
    {
        var target = runtime.FindByPath(e.Target);
        if (target is null)
        {
            runtime.Log.Error($"{file}:{e.Line}: there is no object '{e.Target}' to click");
            return null;
        }

        var area = target.GetComponent<IScreenArea>();
        if (area is null)
        {
            runtime.Log.Error($"{file}:{e.Line}: '{e.Target}' has no place on the screen to click");
            return null;
        }

        return area.ScreenCenter;
    }

    private static ScriptedInputEvent ParseLine(string line, int number, string file)
    {
        // Builds the exception without throwing it, so that callers can use it in throw
        // expressions.
        FormatException Bad(string what) => new($"{file}:{number}: {what}");

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(line);
        }
        catch (JsonException e)
        {
            var message = e.Message;
            // The parser appends its own position, counted within this single line of text; it is
            // cut off so as not to contradict the script's line number.
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            throw Bad($"broken JSON: {(cut >= 0 ? message[..cut] : message).TrimEnd('.')}");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Bad("expected a JSON object");
            }

            // One pass refuses unknown fields and finds the one that names the event. The same
            // field given twice is refused too, as kind is already set.
            string? kind = null;
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name is not ("t" or "pointer" or "x" or "y" or "key" or "state" or "click"))
                {
                    throw Bad($"unknown field \"{p.Name}\"; valid fields: t, pointer, x, y, key, state, click");
                }

                if (p.Name is "pointer" or "key" or "click")
                {
                    kind = kind is null ? p.Name : throw Bad($"a line holds one event, but it has both \"{kind}\" and \"{p.Name}\"");
                }
            }

            // The kind is tested before the value is read, because GetDouble throws on anything
            // but a number.
            if (!root.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.Number || t.GetDouble() < 0)
            {
                throw Bad("expected \"t\": the game time in seconds, a number of 0 or more");
            }

            var time = t.GetDouble();
            switch (kind)
            {
                case "pointer":
                    var action = Text(root, "pointer");
                    // Read before the action is known, so a lone x or y is an error even for an
                    // up, where the position is optional.
                    var position = Point(root, Bad);
                    return action switch
                    {
                        "down" => new ScriptedInputEvent(time, number, ScriptedInputKind.PointerDown) { Position = position ?? throw Bad("\"pointer\":\"down\" needs \"x\" and \"y\"") },
                        "move" => new ScriptedInputEvent(time, number, ScriptedInputKind.PointerMove) { Position = position ?? throw Bad("\"pointer\":\"move\" needs \"x\" and \"y\"") },
                        "up" => new ScriptedInputEvent(time, number, ScriptedInputKind.PointerUp) { Position = position },
                        _ => throw Bad($"\"pointer\" is \"down\", \"move\" or \"up\", not {root.GetProperty("pointer").GetRawText()}"),
                    };
                case "key":
                    var name = Text(root, "key");
                    // Enum.TryParse also accepts numbers: "1" would become W, not Digit1, so
                    // integers are refused. Letter case does not matter.
                    if (name is null || !Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None ||
                        !Enum.IsDefined(key) || int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                    {
                        throw Bad($"unknown key {root.GetProperty("key").GetRawText()}; keys: {string.Join(", ", Enum.GetNames<Key>().Skip(1))}");
                    }

                    return Text(root, "state") switch
                    {
                        "down" => new ScriptedInputEvent(time, number, ScriptedInputKind.Key) { Key = key, Down = true },
                        "up" => new ScriptedInputEvent(time, number, ScriptedInputKind.Key) { Key = key, Down = false },
                        _ => throw Bad("a key event needs \"state\": \"down\" or \"up\""),
                    };
                case "click":
                    var target = Text(root, "click");
                    return string.IsNullOrEmpty(target)
                        ? throw Bad("\"click\" needs the path of a UI object, such as \"WinPanel/NextButton\"")
                        : new ScriptedInputEvent(time, number, ScriptedInputKind.Click) { Target = target };
                default:
                    throw Bad("expected one of \"pointer\", \"key\" or \"click\"");
            }
        }
    }

    /// <summary>
    /// Gives null both for a missing field and for one that is not a string; callers report the two
    /// alike.
    /// </summary>
    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Null means that neither coordinate was given, which the caller may allow; one without the
    /// other is an error.
    /// </summary>
    private static Vector2? Point(JsonElement root, Func<string, FormatException> bad)
    {
        var hasX = root.TryGetProperty("x", out var x);
        var hasY = root.TryGetProperty("y", out var y);
        if (!hasX && !hasY)
        {
            return null;
        }

        if (!hasX || !hasY || x.ValueKind != JsonValueKind.Number || y.ValueKind != JsonValueKind.Number)
        {
            throw bad("\"x\" and \"y\" are screen pixels, two numbers");
        }

        // A point off any screen would drag the joystick without end; the screen it is played on bounds it again.
        return x.TryGetDouble(out var px) && y.TryGetDouble(out var py)
            && px is >= 0 and <= RawInput.MaxScreenPixels && py is >= 0 and <= RawInput.MaxScreenPixels
            ? new Vector2((float)px, (float)py)
            : throw bad(string.Create(CultureInfo.InvariantCulture, $"\"x\" and \"y\" are screen pixels from 0 to {RawInput.MaxScreenPixels}, not {x.GetRawText()}, {y.GetRawText()}"));
    }
}
