using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace KnifeOrbit.Platform.Replay;

/// <summary>Reads a recording written by <see cref="RecordingWriter"/>; a bad line is a <see cref="FormatException"/>
/// saying <c>file:line: what</c>.</summary>
public static class RecordingReader
{
    public static Recording Parse(string text, string file)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split('\n');
        RecordingHeader? header = null;
        var events = new List<RecordedEvent>();
        var uiFrames = new Dictionary<long, int>();
        var checkpoints = new List<Checkpoint>();
        var outcomes = new List<LevelOutcome>();
        var last = Array.FindLastIndex(lines, l => l.Trim().Length > 0);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0)
            {
                continue;
            }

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
                    break;
                }

                throw Bad("broken JSON");
            }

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
                    continue;
                }

                var frame = WholeField(root, "frame", Bad);
                var ui = root.TryGetProperty("ui", out var u) ? (int)Whole(u, "ui", Bad) : 0;
                var time = root.TryGetProperty("t", out var t) && t.ValueKind == JsonValueKind.Number ? t.GetDouble() : 0;
                if (root.TryGetProperty("hash", out var hash))
                {
                    var parsed = ulong.TryParse(hash.GetString(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var h)
                        ? h : throw Bad("\"hash\" is 16 hexadecimal digits");
                    checkpoints.Add(new Checkpoint(frame, time, parsed, root.TryGetProperty("end", out var end) && end.ValueKind == JsonValueKind.True));
                }
                else if (root.TryGetProperty("outcome", out var outcome))
                {
                    outcomes.Add(new LevelOutcome(frame, time, Text(root, "scene", Bad), outcome.GetString() ?? string.Empty));
                }
                else if (root.TryGetProperty("uiFrames", out var count))
                {
                    uiFrames[frame] = (int)Whole(count, "uiFrames", Bad);
                }
                else
                {
                    events.Add(Event(root, frame, ui, Bad));
                }
            }
        }

        return header is null
            ? throw new FormatException($"{file}: empty; a recording starts with its header line")
            : new Recording(header, events, uiFrames, checkpoints, outcomes);
    }

    private static RecordingHeader Header(JsonElement root, Func<string, FormatException> bad)
    {
        if (!root.TryGetProperty("recording", out var version) || version.ValueKind != JsonValueKind.Number)
        {
            throw bad("not a recording: the first line has no \"recording\" version");
        }

        if (version.GetInt32() != RecordingHeader.CurrentVersion)
        {
            throw bad($"recording version {version.GetRawText()}; this program reads version {RecordingHeader.CurrentVersion}");
        }

        var store = Numbers(root, "store", bad);
        var upgrades = Numbers(root, "upgrades", bad);

        return new RecordingHeader
        {
            Program = root.TryGetProperty("program", out var program) ? program.GetString() ?? string.Empty : string.Empty,
            Build = Text(root, "build", bad),
            StartIndex = (int)WholeField(root, "startIndex", bad),
            ScenePinned = root.TryGetProperty("scenePinned", out var pinned) && pinned.ValueKind == JsonValueKind.True,
            Seed = root.TryGetProperty("seed", out var seed) && seed.TryGetInt32(out var n) ? n : throw bad("expected \"seed\", a whole number"),
            ContentHash = Text(root, "content", bad),
            PosesEvaluated = root.TryGetProperty("poses", out var poses) && poses.ValueKind == JsonValueKind.True,
            ScreenSize = root.TryGetProperty("screen", out var screen) ? Pair(screen, "screen", bad) : new Vector2(1280, 720),
            CheckpointEvery = root.TryGetProperty("checkpointEvery", out var every) ? (int)Whole(every, "checkpointEvery", bad) : 60,
            CameraShake = !root.TryGetProperty("cameraShake", out var shake) || shake.ValueKind != JsonValueKind.False,
            ReducedFlashes = root.TryGetProperty("reducedFlashes", out var flashes) && flashes.ValueKind == JsonValueKind.True,
            Store = store,
            Upgrades = upgrades,
        };
    }

    private static Dictionary<string, int> Numbers(JsonElement root, string name, Func<string, FormatException> bad)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (root.TryGetProperty(name, out var s) && s.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in s.EnumerateObject())
            {
                values[p.Name] = p.Value.TryGetInt32(out var v) ? v : throw bad($"{name} key \"{p.Name}\" holds no whole number");
            }
        }

        return values;
    }

    private static RecordedEvent Event(JsonElement root, long frame, int ui, Func<string, FormatException> bad)
    {
        if (root.TryGetProperty("pointer", out var pointer))
        {
            var kind = pointer.GetString() switch
            {
                "down" => RecordedEventKind.PointerDown,
                "up" => RecordedEventKind.PointerUp,
                "move" => RecordedEventKind.PointerMove,
                _ => throw bad("\"pointer\" is \"down\", \"move\" or \"up\""),
            };
            return new RecordedEvent(frame, ui, kind) { Vector = new Vector2(Number(root, "x", bad), Number(root, "y", bad)) };
        }

        if (root.TryGetProperty("key", out var key))
        {
            var name = key.GetString();
            if (name is null || !Enum.TryParse<Key>(name, ignoreCase: false, out var k) || !Enum.IsDefined(k))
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
            return new RecordedEvent(frame, ui, RecordedEventKind.Stick) { Vector = Pair(stick, "stick", bad) };
        }

        if (root.TryGetProperty("screen", out var screen))
        {
            return new RecordedEvent(frame, ui, RecordedEventKind.Screen) { Vector = Pair(screen, "screen", bad) };
        }

        if (root.TryGetProperty("action", out var action))
        {
            return action.ValueKind == JsonValueKind.String && action.GetString() is { Length: > 0 } name
                ? new RecordedEvent(frame, ui, RecordedEventKind.HostAction) { Action = name }
                : throw bad("\"action\" names what the host did");
        }

        if (root.TryGetProperty("dt", out var dt))
        {
            return dt.ValueKind == JsonValueKind.Number && dt.GetSingle() > 0
                ? new RecordedEvent(frame, ui, RecordedEventKind.FrameTime) { FrameTime = dt.GetSingle() }
                : throw bad("\"dt\" is a frame length in seconds, above 0");
        }

        if (root.TryGetProperty("touches", out var touches) && touches.ValueKind == JsonValueKind.Array)
        {
            var list = new List<(int, Vector2)>();
            foreach (var touch in touches.EnumerateArray())
            {
                if (touch.ValueKind != JsonValueKind.Array || touch.GetArrayLength() != 3 || !touch[0].TryGetInt32(out var id))
                {
                    throw bad("a touch is [id, x, y]");
                }

                list.Add((id, new Vector2(touch[1].GetSingle(), touch[2].GetSingle())));
            }

            return list.Count <= RawInput.MaxTouches
                ? new RecordedEvent(frame, ui, RecordedEventKind.Touches) { Touches = list }
                : throw bad($"at most {RawInput.MaxTouches} touches");
        }

        throw bad("expected an input event (\"pointer\", \"key\", \"stick\", \"touches\", \"screen\", \"dt\" or \"action\"), a checkpoint, an outcome or \"uiFrames\"");
    }

    private static long WholeField(JsonElement root, string name, Func<string, FormatException> bad) =>
        root.TryGetProperty(name, out var v) ? Whole(v, name, bad) : throw bad($"expected \"{name}\"");

    private static long Whole(JsonElement value, string name, Func<string, FormatException> bad) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var n) && n >= 0 ? n : throw bad($"\"{name}\" is a whole number, 0 or more");

    private static float Number(JsonElement root, string name, Func<string, FormatException> bad) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())
            ? v.GetSingle() : throw bad($"expected \"{name}\", a number");

    private static string Text(JsonElement root, string name, Func<string, FormatException> bad) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw bad($"expected \"{name}\", a string");

    private static Vector2 Pair(JsonElement value, string name, Func<string, FormatException> bad) =>
        value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 2 &&
        value[0].ValueKind == JsonValueKind.Number && value[1].ValueKind == JsonValueKind.Number
            ? new Vector2(value[0].GetSingle(), value[1].GetSingle())
            : throw bad($"\"{name}\" is two numbers");
}
