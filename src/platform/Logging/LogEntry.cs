namespace KnifeOrbit.Platform.Logging;

/// <summary>One debug log line: game time, frame, level and the text exactly as written.</summary>
public readonly record struct LogEntry(double Time, long Frame, LogLevel Level, string Text);
