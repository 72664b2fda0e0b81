namespace KnifeOrbit.Platform.Content;

/// <summary>
/// Notices saved JSON files under the content folder. Editors write a file in several steps, so a change is
/// reported once the folder has been quiet for <see cref="QuietMilliseconds"/>; the frame loop asks on its own
/// thread with <see cref="TakeChange"/>, the watcher's events only stamp the time.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    public const int QuietMilliseconds = 250;

    private readonly FileSystemWatcher watcher;
    private long lastChange;

    public ContentWatcher(string folder)
    {
        watcher = new FileSystemWatcher(folder, "*.json")
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size,
        };
        watcher.Changed += (_, _) => Stamp();
        watcher.Created += (_, _) => Stamp();
        watcher.Deleted += (_, _) => Stamp();
        watcher.Renamed += (_, _) => Stamp();
        watcher.EnableRaisingEvents = true;
    }

    /// <summary>True once for each burst of changes, when it has been quiet long enough.</summary>
    public bool TakeChange()
    {
        var stamp = Interlocked.Read(ref lastChange);
        if (stamp == 0 || Environment.TickCount64 - stamp < QuietMilliseconds)
        {
            return false;
        }

        return Interlocked.CompareExchange(ref lastChange, 0, stamp) == stamp;
    }

    public void Dispose() => watcher.Dispose();

    private void Stamp() => Interlocked.Exchange(ref lastChange, Math.Max(1, Environment.TickCount64));
}
