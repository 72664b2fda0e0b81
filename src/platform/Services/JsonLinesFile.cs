using System.Text;

namespace KnifeOrbit.Platform.Services;

/// <summary>
/// Appends lines to a file, fire and forget: the folder is made when missing, and a failure is written to the
/// log once (until a line gets through again) instead of reaching the caller.
/// </summary>
public sealed class JsonLinesFile
{
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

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
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.AppendAllText(Path, line + "\n", utf8);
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
