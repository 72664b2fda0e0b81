using System.Text.Json;

namespace KnifeOrbit.Platform.Services;

/// <summary>Design events as lines {"t":…,"event":"…"} in a file (analytics.jsonl by default), each also logged.</summary>
public sealed class JsonLinesAnalyticsClient : IAnalyticsClient
{
    private readonly JsonLinesFile file;
    private readonly DebugLog log;
    private readonly Func<double> clock;

    /// <param name="clock">Seconds for the "t" field; the game time, like the other JSON-lines outputs.</param>
    public JsonLinesAnalyticsClient(string path, DebugLog log, Func<double> clock)
    {
        file = new JsonLinesFile(path, log, "analytics events");
        this.log = log;
        this.clock = clock;
    }

    public string Path => file.Path;

    public void SendDesignEvent(string eventName)
    {
        log.Info($"Analytics design event {eventName}");
        file.Append($"{{\"t\":{JsonLinesLogSink.Time(clock())},\"event\":{JsonSerializer.Serialize(eventName, JsonLinesLogSink.Options)}}}");
    }
}
