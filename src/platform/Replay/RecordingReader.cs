/*
 * Turns the text of a recording, one JSON object per line, into a Recording. Parse reads the
 * header from the first line that is not blank, then sorts each later line by its properties into
 * a checkpoint, an outcome, a UI frame count or an input event. The header must come first because
 * its checkpoint interval sets the bounds for later frame numbers. The small typed readers take a
 * callback that builds the exception, so their errors carry the line being read. Nothing is kept
 * between calls, and one bad value ends the whole read.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace KnifeOrbit.Platform.Replay;

/// <summary>
/// Reads a recording written by <see cref="RecordingWriter"/>. Every field is read by its type and range, and the
/// frames by the recording's own length: a checkpoint every <see cref="RecordingHeader.CheckpointEvery"/> game
/// frames, nothing far past the last, and no more game time than a run may last. A bad line is a
/// <see cref="FormatException"/> saying <c>file:line: what</c>.
/// </summary>
public static class RecordingReader
{
    /// <summary>The most UI frames drawn after one game frame: hours of a paused game at any frame rate.</summary>
    public const int MaxUIFramesPerFrame = 1_000_000;

    /// <summary>The longest frame a recording may name, in seconds.</summary>
    public const float MaxFrameTime = 10f;

    /// <summary>The most game frames between two checkpoints (the highest frame rate a run takes).</summary>
    public const int MaxCheckpointEvery = 10_000;

    /// <param name="maxSeconds">The most game time the recording may cover.</param>
    public static Recording Parse(string text, string file, double maxSeconds = 1_000_000)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split('\n');
        RecordingHeader? header = null;
        var events = new List<RecordedEvent>();
        var uiFrames = new Dictionary<long, int>();
        var checkpoints = new List<Checkpoint>();
        var outcomes = new List<LevelOutcome>();
        // Index of the last line with content, so that blank lines after a half-written line do
        // not hide that it is the last. Text with no content gives -1, the loop then skips every
        // line, and the missing header is reported after it.
        var last = Array.FindLastIndex(lines, l => l.Trim().Length > 0);
        long maxFrame = 0;
        long uiTotal = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0)
            {
                continue;
            }

            // Returns the exception instead of throwing it, so that callers can write a throw
            // inside conditional expressions. It reads i when called, which is why it must be used
            // during the pass of its own line; i + 1 makes the number count from 1.
            FormatException Bad(string what) => new($"{file}:{i + 1}: {what}");
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(line);
            }
            catch (JsonException)
            {
                // A game cut short can leave a last line half written; anything before it still replays.
                if (i == last && header is not null)
                {
                    // Only broken syntax on the last line is forgiven, and only after the header.
                    // A last line that parses but holds a bad value still throws, as does a
                    // half-written header.
                    break;
                }

                throw Bad("broken JSON");
            }

            // The document's elements cannot be read once it is disposed, so each value is copied
            // out into numbers, strings and records before this block ends.
            using (document)
            {
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    throw Bad("expected a JSON object");
                }

                if (header is null)
                {
                    header = Header(root, Bad);
                    // Game frames never outrun the game time a run may last at the recording's own rate.
                    maxFrame = (long)Math.Min(long.MaxValue / 2, Math.Ceiling(maxSeconds * header.CheckpointEvery));
                    // The header line carries no frame, so it must not reach the reads below,
                    // which require one.
                    continue;
                }

                // With the default maxSeconds of 1,000,000 and an interval of 60, frames up to
                // 60,000,000 are accepted.
                var frame = Whole(Required(root, "frame", Bad), "frame", 0, maxFrame, Bad);
                // A missing "ui" means 0, the game pass itself; 1 is the first UI frame drawn
                // after that game frame. The range limit also keeps the cast to int from
                // overflowing.
                var ui = root.TryGetProperty("ui", out var u) ? (int)Whole(u, "ui", 0, MaxUIFramesPerFrame, Bad) : 0;
                // Kept only in checkpoints and outcomes; for events and UI frame counts it is
                // checked and then dropped.
                var time = root.TryGetProperty("t", out var t) ? Real(t, "t", 0, maxSeconds, Bad) : 0;
                // The first property found decides what the line is, in the order "hash",
                // "outcome", "uiFrames", and anything else goes to Event. A line with both "hash"
                // and "pointer" is read as a checkpoint.
                if (root.TryGetProperty("hash", out var hash))
                {
                    // AllowHexSpecifier takes bare hexadecimal digits, with no 0x prefix and no
                    // spaces: "ff" gives 255. A value wider than 64 bits fails to parse.
                    var parsed = hash.ValueKind == JsonValueKind.String
                        && ulong.TryParse(hash.GetString(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var h)
                        ? h : throw Bad("\"hash\" is 16 hexadecimal digits");
                    var end = root.TryGetProperty("end", out var e) && Flag(e, "end", Bad);
                    var checkpoint = new Checkpoint(frame, time, parsed, end);
                    // Must run before the Add, since it compares the new checkpoint with the last
                    // one in the list.
                    CheckOrder(checkpoints, checkpoint, header.CheckpointEvery, Bad);
                    checkpoints.Add(checkpoint);
                }
                else if (root.TryGetProperty("outcome", out var outcome))
                {
                    outcomes.Add(new LevelOutcome(frame, time, Text(root, "scene", Bad), Text(root, "outcome", Bad)));
                }
                else if (root.TryGetProperty("uiFrames", out var count))
                {
                    var n = (int)Whole(count, "uiFrames", 0, MaxUIFramesPerFrame, Bad);
                    // The limit on one line does not bound the sum, so the total is capped by
                    // maxFrame too. With a maxFrame of 60,000,000, sixty lines of 1,000,000 pass
                    // and one more throws.
                    uiTotal += n;
                    if (uiTotal > maxFrame)
                    {
                        throw Bad("more UI frames than a recording may hold");
                    }

                    uiFrames[frame] = n;
                }
                else
                {
                    events.Add(Event(root, frame, ui, Bad));
                }
            }
        }

        if (header is null)
        {
            throw new FormatException($"{file}: empty; a recording starts with its header line");
        }

        // Input may lead the last checkpoint by less than a checkpoint's worth of frames (a game cut short).
        var covered = (checkpoints.Count == 0 ? 0 : checkpoints[^1].Frame) + header.CheckpointEvery;
        // This waits until the loop is done, because only then is the last checkpoint known. With
        // it at frame 120 and an interval of 60, covered is 180: an event at 180 passes and one at
        // 181 throws. Without checkpoints, covered is one interval. Checkpoints themselves are
        // left out, as CheckOrder has already placed them, and Take(1) stops at the first
        // offender.
        var beyond = events.Select(e => e.Frame).Concat(uiFrames.Keys).Concat(outcomes.Select(o => o.Frame)).Where(f => f > covered).Take(1).ToList();
        return beyond.Count > 0
            ? throw new FormatException($"{file}: frame {beyond[0]} lies past the recording's length (its checkpoints end at frame {covered - header.CheckpointEvery})")
            : new Recording(header, events, uiFrames, checkpoints, outcomes);
    }

    /// <summary>A checkpoint falls on every multiple of the interval, in order; the end one at most an interval on.</summary>
    private static void CheckOrder(List<Checkpoint> before, Checkpoint next, int every, Func<string, FormatException> bad)
    {
        if (before.Count > 0 && before[^1].IsEnd)
        {
            throw bad("a checkpoint after the end checkpoint");
        }

        // Frame 0 stands in for a checkpoint before the first, so with an interval of 60 the first
        // ordinary one must be at 60.
        var previous = before.Count == 0 ? 0 : before[^1].Frame;
        // After frame 120 with an interval of 60, an ordinary checkpoint must be at exactly 180,
        // while the end one may be anywhere from 120 to 180. The lower bound is inclusive because
        // InputRecorder.Finish can write an ordinary checkpoint and then the end one for the same
        // frame.
        var fits = next.IsEnd
            ? next.Frame >= previous && next.Frame <= previous + every
            : next.Frame == previous + every;
        if (!fits)
        {
            throw bad(string.Create(
                CultureInfo.InvariantCulture,
                $"a checkpoint at frame {next.Frame}; after frame {previous} the next comes {(next.IsEnd ? "within" : "at")} {every} frames"));
        }
    }

    private static RecordingHeader Header(JsonElement root, Func<string, FormatException> bad)
    {
        if (!root.TryGetProperty("recording", out var version) || version.ValueKind != JsonValueKind.Number)
        {
            throw bad("not a recording: the first line has no \"recording\" version");
        }

        // Checked before any other field, so a recording of another version is reported as such
        // and not as a missing or odd field.
        if (!version.TryGetInt32(out var v) || v != RecordingHeader.CurrentVersion)
        {
            throw bad($"recording version {version.GetRawText()}; this program reads version {RecordingHeader.CurrentVersion}");
        }

        var store = Numbers(root, "store", bad);
        var upgrades = Numbers(root, "upgrades", bad);

        var screen = root.TryGetProperty("screen", out var sc) ? Pair(sc, "screen", 1, RawInput.MaxScreenPixels, bad) : new Vector2(1280, 720);
        // Build, start index, seed and content hash must be present; the other fields fall back to
        // the defaults of RecordingHeader. CameraShake defaults to true, hence its negated lookup
        // joined with "or", where the flags that default to false use "and".
        return new RecordingHeader
        {
            Program = root.TryGetProperty("program", out _) ? Text(root, "program", bad) : string.Empty,
            Build = Text(root, "build", bad),
            StartIndex = (int)Whole(Required(root, "startIndex", bad), "startIndex", 0, int.MaxValue, bad),
            ScenePinned = root.TryGetProperty("scenePinned", out var pinned) && Flag(pinned, "scenePinned", bad),
            Seed = (int)Whole(Required(root, "seed", bad), "seed", int.MinValue, int.MaxValue, bad),
            ContentHash = Text(root, "content", bad),
            PosesEvaluated = root.TryGetProperty("poses", out var poses) && Flag(poses, "poses", bad),
            ScreenSize = screen,
            CheckpointEvery = root.TryGetProperty("checkpointEvery", out var every) ? (int)Whole(every, "checkpointEvery", 1, MaxCheckpointEvery, bad) : 60,
            CameraShake = !root.TryGetProperty("cameraShake", out var shake) || Flag(shake, "cameraShake", bad),
            ReducedFlashes = root.TryGetProperty("reducedFlashes", out var flashes) && Flag(flashes, "reducedFlashes", bad),
            Store = store,
            Upgrades = upgrades,
        };
    }

    /// <summary>An optional object of keys and whole numbers, such as the store.</summary>
    private static Dictionary<string, int> Numbers(JsonElement root, string name, Func<string, FormatException> bad)
    {
        // A missing object gives an empty dictionary. Keys differ by case, and a key that appears
        // twice keeps its last value.
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (root.TryGetProperty(name, out var s))
        {
            if (s.ValueKind != JsonValueKind.Object)
            {
                throw bad($"\"{name}\" is an object of keys and whole numbers");
            }

            foreach (var p in s.EnumerateObject())
            {
                values[p.Name] = (int)Whole(p.Value, $"{name} key \"{p.Name}\"", int.MinValue, int.MaxValue, bad);
            }
        }

        return values;
    }

    private static RecordedEvent Event(JsonElement root, long frame, int ui, Func<string, FormatException> bad)
    {
        // Pointer and touch positions may be negative or beyond the screen's edge, so they are
        // bounded on both sides and not by the recorded screen size.
        const float far = RawInput.MaxScreenPixels;
        if (root.TryGetProperty("pointer", out _))
        {
            var kind = Text(root, "pointer", bad) switch
            {
                "down" => RecordedEventKind.PointerDown,
                "up" => RecordedEventKind.PointerUp,
                "move" => RecordedEventKind.PointerMove,
                _ => throw bad("\"pointer\" is \"down\", \"move\" or \"up\""),
            };
            return new RecordedEvent(frame, ui, kind) { Vector = new Vector2(SingleField(root, "x", -far, far, bad), SingleField(root, "y", -far, far, bad)) };
        }

        if (root.TryGetProperty("key", out var key))
        {
            var name = key.ValueKind == JsonValueKind.String ? key.GetString() : null;
            // Enum.TryParse also accepts numbers, so "5" could pass as the key with that value;
            // the digit test refuses it. IsDefined refuses values that match no key. An empty name
            // already fails TryParse, so name[0] is not reached for it.
            if (name is null || !Enum.TryParse<Key>(name, ignoreCase: false, out var k) || !Enum.IsDefined(k) || char.IsAsciiDigit(name[0]))
            {
                throw bad($"unknown key {key.GetRawText()}");
            }

            var state = Text(root, "state", bad);
            return state is "down" or "up"
                ? new RecordedEvent(frame, ui, RecordedEventKind.Key) { Key = k, Down = state == "down" }
                : throw bad("a key event needs \"state\": \"down\" or \"up\"");
        }

        if (root.TryGetProperty("stick", out var stick))
        {
            return new RecordedEvent(frame, ui, RecordedEventKind.Stick) { Vector = Pair(stick, "stick", -1, 1, bad) };
        }

        if (root.TryGetProperty("screen", out var screen))
        {
            return new RecordedEvent(frame, ui, RecordedEventKind.Screen) { Vector = Pair(screen, "screen", 1, RawInput.MaxScreenPixels, bad) };
        }

        if (root.TryGetProperty("action", out var action))
        {
            // An empty name is refused, which keeps a host action distinct from the empty default
            // of RecordedEvent.Action.
            return action.ValueKind == JsonValueKind.String && action.GetString() is { Length: > 0 } name
                ? new RecordedEvent(frame, ui, RecordedEventKind.HostAction) { Action = name }
                : throw bad("\"action\" names what the host did");
        }

        if (root.TryGetProperty("dt", out var dt))
        {
            // Zero is refused and the maximum is allowed: 0.02 and 10 pass, 0 and 10.5 throw.
            return dt.ValueKind == JsonValueKind.Number && dt.TryGetSingle(out var length) && length is > 0 and <= MaxFrameTime
                ? new RecordedEvent(frame, ui, RecordedEventKind.FrameTime) { FrameTime = length }
                : throw bad(string.Create(CultureInfo.InvariantCulture, $"\"dt\" is a frame length in seconds, above 0 and at most {MaxFrameTime}, not {dt.GetRawText()}"));
        }

        if (root.TryGetProperty("touches", out var touches))
        {
            if (touches.ValueKind != JsonValueKind.Array)
            {
                throw bad("\"touches\" is a list of [id, x, y]");
            }

            // Holds the full set of touches and not a difference from the previous event; an empty
            // array is valid and means no touches remain.
            var list = new List<(int, Vector2)>();
            foreach (var touch in touches.EnumerateArray())
            {
                if (touch.ValueKind != JsonValueKind.Array || touch.GetArrayLength() != 3)
                {
                    throw bad("a touch is [id, x, y]");
                }

                var id = (int)Whole(touch[0], "a touch's id", int.MinValue, int.MaxValue, bad);
                list.Add((id, new Vector2(Single(touch[1], "a touch's x", -far, far, bad), Single(touch[2], "a touch's y", -far, far, bad))));
            }

            return list.Count <= RawInput.MaxTouches
                ? new RecordedEvent(frame, ui, RecordedEventKind.Touches) { Touches = list }
                : throw bad($"at most {RawInput.MaxTouches} touches");
        }

        throw bad("expected an input event (\"pointer\", \"key\", \"stick\", \"touches\", \"screen\", \"dt\" or \"action\"), a checkpoint, an outcome or \"uiFrames\"");
    }

    /// <summary>
    /// Checks presence only. A JSON null counts as present and is turned down by the typed reader
    /// that gets the result.
    /// </summary>
    private static JsonElement Required(JsonElement root, string name, Func<string, FormatException> bad) =>
        root.TryGetProperty(name, out var v) ? v : throw bad($"expected \"{name}\"");

    /// <summary>
    /// The kind is tested first because TryGetInt64 throws its own exception on anything but a
    /// number. Both bounds are inclusive, and callers that cast to int depend on passing bounds
    /// that fit one. A fraction such as 1.5 is refused, not rounded.
    /// </summary>
    private static long Whole(JsonElement value, string name, long min, long max, Func<string, FormatException> bad) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var n) && n >= min && n <= max
            ? n
            : throw bad(min == 0
                ? $"\"{name}\" is a whole number, 0 or more (at most {max.ToString(CultureInfo.InvariantCulture)}), not {Shown(value)}"
                : $"\"{name}\" is a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not {Shown(value)}");

    private static double Real(JsonElement value, string name, double min, double max, Func<string, FormatException> bad) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var x) && x >= min && x <= max
            ? x
            : throw bad(string.Create(CultureInfo.InvariantCulture, $"\"{name}\" is a number from {min} to {max}, not {Shown(value)}"));

    /// <summary>
    /// Adds the quotes around the name here, since Single prints its description as given, which
    /// lets touches use plain words such as "a touch's x".
    /// </summary>
    private static float SingleField(JsonElement root, string name, float min, float max, Func<string, FormatException> bad) =>
        Single(root.TryGetProperty(name, out var v) ? v : throw bad($"expected \"{name}\", a number"), $"\"{name}\"", min, max, bad);

    /// <summary>A float read as its own shortest text, so that a replay feeds the very bits that were recorded.</summary>
    private static float Single(JsonElement value, string what, float min, float max, Func<string, FormatException> bad) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var x) && float.IsFinite(x) && x >= min && x <= max
            ? x
            : throw bad(string.Create(CultureInfo.InvariantCulture, $"{what} is a number from {min} to {max}, not {Shown(value)}"));

    /// <summary>
    /// Only the JSON literals count: 1 and the string "true" both throw.
    /// </summary>
    private static bool Flag(JsonElement value, string name, Func<string, FormatException> bad) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw bad($"\"{name}\" is true or false, not {Shown(value)}"),
    };

    /// <summary>
    /// An empty string passes, so a caller that needs content must check for it.
    /// </summary>
    private static string Text(JsonElement root, string name, Func<string, FormatException> bad) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw bad($"expected \"{name}\", a string");

    /// <summary>
    /// Both numbers share one range: for a stick, [0.5, -1] passes and [0.5, 1.5] throws.
    /// </summary>
    private static Vector2 Pair(JsonElement value, string name, float min, float max, Func<string, FormatException> bad) =>
        value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 2
            ? new Vector2(Single(value[0], $"\"{name}\"", min, max, bad), Single(value[1], $"\"{name}\"", min, max, bad))
            : throw bad($"\"{name}\" is two numbers");

    /// <summary>A value as the file has it, cut short: a message stays one short line.</summary>
    private static string Shown(JsonElement value)
    {
        // Lines are split only at \n, so a value can still contain a lone \r or another line break
        // that would split the message.
        var raw = value.GetRawText().ReplaceLineEndings(" ");
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }
}
