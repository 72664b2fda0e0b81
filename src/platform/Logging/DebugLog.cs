namespace KnifeOrbit.Platform.Logging;

/// <summary>The debug log at info, warning and error level, fanned out to its sinks.</summary>
public sealed class DebugLog
{
    private readonly List<ILogSink> sinks = [];
    private readonly GameTime time;

    public DebugLog(GameTime time)
    {
        this.time = time;
    }

    public int WarningCount { get; private set; }

    public int ErrorCount { get; private set; }

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text) => Write(level, text, null);

    /// <summary>A line with what a log file keeps beside it (<see cref="LogEntry.Detail"/>).</summary>
    public void Write(LogLevel level, string text, string? detail)
    {
        if (level == LogLevel.Warning)
        {
            WarningCount++;
        }
        else if (level == LogLevel.Error)
        {
            ErrorCount++;
        }

        var entry = new LogEntry(time.NowPrecise, time.FrameCount, level, text) { Detail = detail };
        for (var i = 0; i < sinks.Count; i++)
        {
            try
            {
                sinks[i].Write(entry);
            }
            catch (IOException)
            {
                // A sink that cannot write (a closed pipe, a full disk) must not stop the game.
            }
        }
    }
}
