using System.Globalization;
using System.Text.Json;

namespace KnifeOrbit.Platform.Logging;

/// <summary>One JSON object per line: {"t":…,"frame":…,"level":"info","text":"…"}, for tools.</summary>
public sealed class JsonLinesLogSink : ILogSink
{
    /// <summary>
    /// Keeps texts readable (Cyrillic, colour tags) while staying valid JSON; the strings go through generated
    /// code, so that the first line written does not wait for the serializer's reflection.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = JsonTextContext.Default,
    };

    private readonly TextWriter writer;

    public JsonLinesLogSink(TextWriter writer)
    {
        this.writer = writer;
    }

    public static string Level(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };

    public static string Time(double t) => Math.Round(t, 4).ToString("0.####", CultureInfo.InvariantCulture);

    public void Write(in LogEntry entry)
    {
        writer.WriteLine(
            $"{{\"t\":{Time(entry.Time)},\"frame\":{entry.Frame},\"level\":\"{Level(entry.Level)}\",\"text\":{JsonSerializer.Serialize(entry.Text, Options)}}}");
    }
}
