using System.Globalization;
using System.Text.Json;

namespace KnifeOrbit.Platform.Services;

/// <summary>
/// Level reports as lines in a file (reports.jsonl by default):
/// {"t":…,"report":"LevelStarted","level":"3"} and {"t":…,"report":"LevelFinished","score":3.0}.
/// </summary>
public sealed class JsonLinesPublisherReports : IPublisherReports
{
    private readonly JsonLinesFile file;
    private readonly Func<double> clock;

    /// <param name="clock">Seconds for the "t" field; the game time, like the other JSON-lines outputs.</param>
    public JsonLinesPublisherReports(string path, DebugLog log, Func<double> clock)
    {
        file = new JsonLinesFile(path, log, "level reports");
        this.clock = clock;
    }

    public string Path => file.Path;

    /// <summary>A score as a JSON number that always shows its decimal point (3 → 3.0); null when not finite.</summary>
    public static string Score(float score) =>
        float.IsFinite(score) ? score.ToString("0.0########", CultureInfo.InvariantCulture) : "null";

    public void LevelStarted(string level) =>
        file.Append($"{{\"t\":{JsonLinesLogSink.Time(clock())},\"report\":\"LevelStarted\",\"level\":{JsonSerializer.Serialize(level, JsonLinesLogSink.Options)}}}");

    public void LevelFinished(float score) =>
        file.Append($"{{\"t\":{JsonLinesLogSink.Time(clock())},\"report\":\"LevelFinished\",\"score\":{Score(score)}}}");
}
