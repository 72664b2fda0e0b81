namespace KnifeOrbit.Platform.Logging;

/// <summary>Where debug log lines go: the console, a JSON-lines file, memory, the in-game console.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
