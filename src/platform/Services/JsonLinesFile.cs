using KnifeOrbit.Platform.Files;

namespace KnifeOrbit.Platform.Services;

/// <summary>
/// Appends lines to a file through <see cref="OutputFile"/>, fire and forget: the folder is made when missing,
/// and a failure (a full disk, a pipe or a folder put in the file's place) is written to the log once (until a
/// line gets through again) instead of reaching the caller.
/// </summary>
public sealed class JsonLinesFile
{
    private readonly DebugLog log;
    private readonly string what;
    private bool failureReported;

    /// <param name="what">What the file holds, for the failure message ("analytics events").</param>
    public JsonLinesFile(string path, DebugLog log, string what)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        this.what = what;
    }

    public string Path { get; }

    public void Append(string line)
    {
        try
        {
            OutputFile.Append(Path, line + "\n");
            failureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!failureReported)
            {
                failureReported = true;
                log.Warning($"Could not write {what} to {Path} ({e.Message}); they are dropped until writing works again.");
            }
        }
    }
}
