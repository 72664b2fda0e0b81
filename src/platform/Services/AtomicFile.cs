using System.Globalization;

namespace KnifeOrbit.Platform.Services;

/// <summary>
/// Whole-file writes that never leave a mix of old and new content, and the setting aside of a file that cannot
/// be read, shared by every file the player's data lives in.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes a temporary file beside <paramref name="path"/>, flushes it to the disk and renames it over the old
    /// one; the folder is made when missing. A <paramref name="path"/> that is a link is written through to the
    /// file it leads to, atomically beside that file. The temporary file is made fresh and exclusively: whatever
    /// stands at its name (a file left by a crash, or a link planted there) is removed, never followed or written
    /// into. On failure the temporary file is removed and the exception goes on.
    /// </summary>
    /// <param name="beforeReplace">Runs between writing the temporary file and renaming it (tests cut a write
    /// short there).</param>
    public static void Write(string path, Action<Stream> write, Action<string>? beforeReplace = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(write);
        var target = Target(path);
        var temporaryPath = target + ".tmp";
        var made = false;
        try
        {
            var folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            RemoveEntry(temporaryPath);
            using (var file = new FileStream(temporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                made = true;
                write(file);
                file.Flush(flushToDisk: true);
            }

            beforeReplace?.Invoke(temporaryPath);
            File.Move(temporaryPath, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (made)
            {
                TryDelete(temporaryPath);
            }

            throw;
        }
    }

    /// <summary>The file a write of <paramref name="path"/> replaces: the path itself, or where its links lead.</summary>
    public static string Target(string path)
    {
        var info = new FileInfo(Path.GetFullPath(path));
        if (info.LinkTarget is null)
        {
            return info.FullName;
        }

        var final = info.ResolveLinkTarget(returnFinalTarget: true)
            ?? throw new IOException($"the link {path} leads nowhere");
        return Directory.Exists(final.FullName) ? throw new IOException($"{path} leads to a folder") : final.FullName;
    }

    /// <summary>
    /// Moves an unreadable file aside as <c>NAME.corrupt-&lt;UTC time&gt;</c> (with a number added when that name
    /// is taken) and returns the new path. Failing to move it throws, and the file stays where it was.
    /// </summary>
    public static string SetAside(string path, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(clock);
        var now = clock.GetUtcNow();
        var aside = CorruptName(path, now);
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = CorruptName(path, now) + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(path, aside);
        return aside;
    }

    /// <summary>The name a set-aside file gets: a UTC stamp that is safe in file names on every system.</summary>
    public static string CorruptName(string path, DateTimeOffset now) =>
        path + ".corrupt-" + now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    /// <summary>Removes a file or a link (the link itself, not what it leads to) standing at a name.</summary>
    private static void RemoveEntry(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null || info.Exists)
        {
            info.Delete();
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write replaces the temporary file anyway.
        }
    }
}
