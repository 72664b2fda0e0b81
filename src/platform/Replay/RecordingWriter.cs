/*
 * Builds each JSON line piece by piece on a text writer; only the header goes through a JSON
 * writer. Most line methods call Begin, which leaves the object open, then add their own fields
 * and the closing brace. The number formatters share one buffer, so calls must not overlap. Lines
 * land in call order and nothing here sorts them, while ReplayInput walks its events forward only,
 * so callers should write in rising frame and UI order.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace KnifeOrbit.Platform.Replay;

/// <summary>
/// Writes a recorded game as JSON lines: the header, then the changes of input by frame in the words of
/// scripted input, the UI frames drawn while the game stood still, the checkpoints and the levels' outcomes.
/// Numbers are formatted into a buffer of its own, so a frame with input allocates nothing.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    private readonly TextWriter output;
    /// <summary>
    /// Scratch space that each formatting call overwrites from the start, so its text must go to
    /// the output before the next number is formatted. A long needs at most 20 characters and a
    /// hash 16.
    /// </summary>
    private readonly char[] number = new char[32];

    public RecordingWriter(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        this.output = output;
    }

    public void WriteHeader(RecordingHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        using var buffer = new MemoryStream();
        // The inner block must end before the buffer is read: disposing the JSON writer flushes
        // its pending bytes into the stream.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("recording", header.Version);
            json.WriteString("program", header.Program);
            json.WriteString("build", header.Build);
            json.WriteNumber("startIndex", header.StartIndex);
            json.WriteBoolean("scenePinned", header.ScenePinned);
            json.WriteNumber("seed", header.Seed);
            json.WriteString("content", header.ContentHash);
            json.WriteBoolean("poses", header.PosesEvaluated);
            json.WriteStartArray("screen");
            json.WriteNumberValue(header.ScreenSize.X);
            json.WriteNumberValue(header.ScreenSize.Y);
            json.WriteEndArray();
            json.WriteNumber("checkpointEvery", header.CheckpointEvery);
            json.WriteBoolean("cameraShake", header.CameraShake);
            json.WriteBoolean("reducedFlashes", header.ReducedFlashes);
            WriteNumbers(json, "store", header.Store);
            WriteNumbers(json, "upgrades", header.Upgrades);
            json.WriteEndObject();
        }

        output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        output.Flush();
    }

    /// <summary>
    /// Keys are sorted ordinally, so equal dictionaries give the same text whatever order they
    /// enumerate in.
    /// </summary>
    private static void WriteNumbers(Utf8JsonWriter json, string name, IReadOnlyDictionary<string, int> values)
    {
        json.WriteStartObject(name);
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            json.WriteNumber(key, value);
        }

        json.WriteEndObject();
    }

    /// <summary>
    /// Any kind other than down or up is written as a move.
    /// </summary>
    public void WritePointer(long frame, int ui, double time, RecordedEventKind kind, Vector2 position)
    {
        Begin(frame, ui, time);
        output.Write(kind switch
        {
            RecordedEventKind.PointerDown => ",\"pointer\":\"down\",\"x\":",
            RecordedEventKind.PointerUp => ",\"pointer\":\"up\",\"x\":",
            _ => ",\"pointer\":\"move\",\"x\":",
        });
        Write(position.X);
        output.Write(",\"y\":");
        Write(position.Y);
        output.WriteLine('}');
    }

    /// <summary>
    /// The key's name goes between the quotes unescaped, so it must hold no character that JSON
    /// would escape.
    /// </summary>
    public void WriteKey(long frame, int ui, double time, Key key, bool down)
    {
        Begin(frame, ui, time);
        output.Write(",\"key\":\"");
        output.Write(KeyNames.Of(key));
        output.Write(down ? "\",\"state\":\"down\"}" : "\",\"state\":\"up\"}");
        output.WriteLine();
    }

    public void WriteStick(long frame, int ui, double time, Vector2 stick) => WritePair(frame, ui, time, ",\"stick\":[", stick);

    public void WriteScreen(long frame, int ui, double time, Vector2 size) => WritePair(frame, ui, time, ",\"screen\":[", size);

    /// <summary>
    /// Writes the whole set of current touches, not a difference, since ReplayInput replaces its
    /// touches with each such event. Only the first TouchCount entries count; with none, the line
    /// holds an empty array, which clears them on replay.
    /// </summary>
    public void WriteTouches(long frame, int ui, double time, RawInput raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        Begin(frame, ui, time);
        output.Write(",\"touches\":[");
        for (var i = 0; i < raw.TouchCount; i++)
        {
            output.Write(i == 0 ? "[" : ",[");
            Write(raw.TouchIds[i]);
            output.Write(',');
            Write(raw.TouchPositions[i].X);
            output.Write(',');
            Write(raw.TouchPositions[i].Y);
            output.Write(']');
        }

        output.WriteLine("]}");
    }

    /// <summary>
    /// ReplayRunner keeps a length until another is recorded, so only changes need a line. It keys
    /// them by frame in a dictionary that rejects duplicates, so write at most one per frame.
    /// </summary>
    public void WriteFrameTime(long frame, double time, float frameTime)
    {
        Begin(frame, 0, time);
        output.Write(",\"dt\":");
        Write(frameTime);
        output.WriteLine('}');
    }

    public void WriteAction(long frame, int ui, double time, string action)
    {
        Begin(frame, ui, time);
        output.Write(",\"action\":");
        // Serializing adds the quotes and escapes the text, so any name stays valid JSON.
        output.Write(JsonSerializer.Serialize(action));
        output.WriteLine('}');
    }

    /// <summary>
    /// The count belongs to the game frame just run, or to frame 0 before the first; a count of 3
    /// replays as UI passes 1, 2 and 3.
    /// </summary>
    public void WriteUIFrames(long frame, int count)
    {
        output.Write("{\"frame\":");
        Write(frame);
        output.Write(",\"uiFrames\":");
        Write(count);
        output.WriteLine('}');
    }

    public void WriteCheckpoint(long frame, double time, ulong hash, bool end)
    {
        Begin(frame, 0, time);
        output.Write(",\"hash\":\"");
        // Padded to 16 lower-case digits, so 255 becomes 00000000000000ff. It is written as a
        // string because a JSON reader that holds numbers as doubles would lose bits above 2^53.
        hash.TryFormat(number, out var n, "x16", CultureInfo.InvariantCulture);
        output.Write(number, 0, n);
        output.WriteLine(end ? "\",\"end\":true}" : "\"}");
        output.Flush();
    }

    public void WriteOutcome(long frame, double time, string scene, string outcome)
    {
        Begin(frame, 0, time);
        output.Write(",\"scene\":");
        output.Write(JsonSerializer.Serialize(scene));
        output.Write(",\"outcome\":");
        output.Write(JsonSerializer.Serialize(outcome));
        output.WriteLine('}');
        output.Flush();
    }

    public void Flush() => output.Flush();

    /// <summary>
    /// Closes the writer passed to the constructor, so this object owns it.
    /// </summary>
    public void Dispose() => output.Dispose();

    /// <summary>
    /// The opening text must include the array's bracket, because only the closing one is added
    /// here.
    /// </summary>
    private void WritePair(long frame, int ui, double time, string opening, Vector2 v)
    {
        Begin(frame, ui, time);
        output.Write(opening);
        Write(v.X);
        output.Write(',');
        Write(v.Y);
        output.WriteLine("]}");
    }

    /// <summary>
    /// Frame 12 at 0.2 seconds gives {"frame":12,"t":0.2 and the caller must close it. UI 0, the
    /// game frame itself, is left out. Time is rounded to six decimals, so it is less exact than
    /// the float values.
    /// </summary>
    private void Begin(long frame, int ui, double time)
    {
        output.Write("{\"frame\":");
        Write(frame);
        if (ui > 0)
        {
            output.Write(",\"ui\":");
            Write(ui);
        }

        output.Write(",\"t\":");
        time.TryFormat(number, out var n, "0.######", CultureInfo.InvariantCulture);
        output.Write(number, 0, n);
    }

    /// <summary>
    /// Int arguments such as UI numbers and counts bind here rather than to the float overload, so
    /// they keep every digit.
    /// </summary>
    private void Write(long value)
    {
        value.TryFormat(number, out var n, default, CultureInfo.InvariantCulture);
        output.Write(number, 0, n);
    }

    private void Write(float value)
    {
        // The shortest text that reads back as the same float: a replay feeds the very same bits.
        value.TryFormat(number, out var n, default, CultureInfo.InvariantCulture);
        output.Write(number, 0, n);
    }
}
