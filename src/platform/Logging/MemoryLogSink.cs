/*
 * Stores entries in write order with no limit, so memory grows until Clear; queries scan the whole
 * list.
 */
namespace KnifeOrbit.Platform.Logging;

/// <summary>Keeps every line, for tests and the in-game console.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(in LogEntry entry) => entries.Add(entry);

    public void Clear() => entries.Clear();

    public bool Contains(string text) => entries.Exists(e => e.Text == text);

    public int Count(string text) => entries.Count(e => e.Text == text);

    /// <summary>
    /// Evaluated lazily: a write or Clear while a caller enumerates it makes the enumeration throw.
    /// </summary>
    public IEnumerable<LogEntry> At(LogLevel level) => entries.Where(e => e.Level == level);
}
