namespace KnifeOrbit.Platform.Logging;

/// <summary>
/// One debug log line: game time, frame, level and the text exactly as written, and what a log file keeps
/// beside it (a failure's stack trace) that the console leaves out.
/// </summary>
public readonly record struct LogEntry(double Time, long Frame, LogLevel Level, string Text)
{
    public string? Detail { get; init; }
}
