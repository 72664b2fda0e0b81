using System.Globalization;

namespace KnifeOrbit.App.Replays;

/// <summary>
/// The data folder's <c>replays/</c>, where every game played in the window is recorded unless
/// <c>--record</c> says where: one recording and its log per game, the last <see cref="Kept"/> of them kept.
/// </summary>
public static class ReplayFolder
{
    public const string FolderName = "replays";
    public const int Kept = 20;
    public const string Extension = ".jsonl";
    public const string LogExtension = ".log";

    /// <summary>A new recording's path beside the store, named by the moment and the scene it starts in.</summary>
    public static string NewPath(string storePath, string scene, DateTimeOffset now)
    {
        var folder = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(storePath)) ?? ".", FolderName);
        Directory.CreateDirectory(folder);
        var stem = now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + SafeName(scene);
        var path = Path.Combine(folder, stem + Extension);
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}{Extension}");
        }

        return path;
    }

    /// <summary>The log kept beside a recording.</summary>
    public static string LogPath(string recordingPath) => Path.ChangeExtension(recordingPath, LogExtension);

    /// <summary>Deletes all but the newest <see cref="Kept"/> recordings of a folder, with their logs.</summary>
    public static void Prune(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }

        var old = new DirectoryInfo(folder).GetFiles("*" + Extension)
            .OrderByDescending(f => f.Name, StringComparer.Ordinal)
            .Skip(Kept);
        foreach (var file in old)
        {
            TryDelete(file.FullName);
            TryDelete(LogPath(file.FullName));
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // A recording that cannot go now goes at a later prune.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static string SafeName(string scene) =>
        new(scene.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray());
}
