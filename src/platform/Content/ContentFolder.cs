using System.Text;
using System.Text.Json;
using KnifeOrbit.Platform.Files;

namespace KnifeOrbit.Platform.Content;

/// <summary>
/// The content folder on disk. Every path a file names goes through <see cref="Resolve"/>, which keeps it
/// inside the folder: no rooted paths, no "..", and no symbolic link that leads outside.
/// </summary>
public sealed class ContentFolder
{
    private static readonly JsonDocumentOptions documentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The largest content file read; the largest shipped file is a tenth of it.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, string> unsaved = new(StringComparer.Ordinal);

    private readonly string realRoot;

    public ContentFolder(string root)
    {
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root))
        {
            throw new DirectoryNotFoundException($"There is no content folder at '{Root}'.");
        }

        realRoot = RealPath(Root);
    }

    /// <summary>Full path of the folder.</summary>
    public string Root { get; }

    /// <summary>Finds the <c>content</c> folder (one holding project.json) in a folder or any of its parents.</summary>
    public static string? Find(string startDirectory)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(startDirectory)); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "project.json")))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// Checks a path named in <paramref name="file"/> at <paramref name="jsonPath"/> and returns it normalised
    /// (forward slashes, no "." segments), relative to the folder. A path given relative to a subfolder (assets
    /// name their files from <c>assets/</c>) passes that subfolder as <paramref name="baseFolder"/>.
    /// </summary>
    public string Resolve(string path, string file, string jsonPath, string baseFolder = "")
    {
        if (path.Length == 0)
        {
            throw new ContentException(file, jsonPath, "expected a path, found an empty string");
        }

        if (path.Any(char.IsControl))
        {
            throw new ContentException(file, jsonPath, $"path '{path}' holds a control character");
        }

        if (path.Contains('\\', StringComparison.Ordinal))
        {
            throw new ContentException(file, jsonPath, $"path '{path}' uses '\\'; separate folders with '/'");
        }

        if (Path.IsPathRooted(path) || path.StartsWith('/') || path.Contains(':', StringComparison.Ordinal))
        {
            throw new ContentException(file, jsonPath, $"path '{path}' leaves the content folder");
        }

        var segments = new List<string>();
        foreach (var segment in path.Split('/'))
        {
            if (segment == "..")
            {
                throw new ContentException(file, jsonPath, $"path '{path}' leaves the content folder");
            }

            if (segment.Length > 0 && segment != ".")
            {
                segments.Add(segment);
            }
        }

        if (segments.Count == 0)
        {
            throw new ContentException(file, jsonPath, $"path '{path}' names no file");
        }

        var relative = baseFolder.Length == 0 ? string.Join('/', segments) : $"{baseFolder}/{string.Join('/', segments)}";
        string real;
        try
        {
            real = RealPath(Path.Combine(Root, relative));
        }
        catch (IOException e)
        {
            throw new ContentException(file, jsonPath, $"path '{path}' has links that cannot be followed ({e.Message})");
        }

        if (!IsInside(real, realRoot))
        {
            throw new ContentException(file, jsonPath, $"path '{path}' leaves the content folder");
        }

        return relative;
    }

    public string FullPath(string relative) => Path.Combine(Root, relative);

    public bool Exists(string relative) => File.Exists(FullPath(relative));

    /// <summary>The name of a file for messages: relative to the folder when inside it, else as given.</summary>
    public string NameOf(string fullPath)
    {
        var full = Path.GetFullPath(fullPath);
        return IsInside(full, Root) ? Path.GetRelativePath(Root, full).Replace('\\', '/') : fullPath;
    }

    /// <summary>Reads and parses a JSON file; broken JSON is reported with its line and position.</summary>
    public JsonDocument Read(string fullPath, string label)
    {
        return Parse(ReadBytes(fullPath, label), label);
    }

    /// <summary>
    /// A file's bytes, checked to be UTF-8 text no larger than <see cref="MaxFileBytes"/> in a regular file
    /// inside the folder once its links are followed; anything else is a one-line <see cref="ContentException"/>.
    /// </summary>
    public byte[] ReadBytes(string fullPath, string label)
    {
        if (unsaved.Count > 0 && unsaved.TryGetValue(Path.GetFullPath(fullPath), out var text))
        {
            return Encoding.UTF8.GetBytes(text);
        }

        try
        {
            return SafeFile.ReadUtf8(fullPath, MaxFileBytes, Root);
        }
        catch (FileReadException e)
        {
            throw new ContentException(label, JsonPaths.Root, $"the file {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(label, JsonPaths.Root, $"cannot read the file: {e.Message}");
        }
    }

    /// <summary>
    /// Makes every read of a file of the folder see this text instead of what is on disk (an editor's unsaved
    /// scene, loaded as it stands); null goes back to the disk.
    /// </summary>
    public void SetUnsaved(string relative, string? text)
    {
        var full = Path.GetFullPath(FullPath(relative));
        if (text is null)
        {
            unsaved.Remove(full);
        }
        else
        {
            unsaved[full] = text;
        }
    }

    /// <summary>The text of a file, read as <see cref="ReadBytes"/> reads it.</summary>
    public string ReadText(string fullPath, string label) => Encoding.UTF8.GetString(ReadBytes(fullPath, label));

    public static JsonDocument Parse(byte[] utf8, string label)
    {
        try
        {
            return JsonDocument.Parse(utf8, documentOptions);
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var position = (e.BytePositionInLine ?? 0) + 1;
            throw new ContentException(label, string.IsNullOrEmpty(e.Path) ? JsonPaths.Root : e.Path, $"broken JSON at line {line}, position {position}: {Describe(e)}");
        }
    }

    public static JsonDocument Parse(string text, string label) => Parse(Encoding.UTF8.GetBytes(text), label);

    private static string Describe(JsonException e)
    {
        // The parser appends its own "LineNumber: … | BytePositionInLine: …" to the message; we give ours.
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
        {
            message = message[..cut];
        }

        // A bad literal is quoted with everything after it; the word itself is enough.
        const string literal = "' is an invalid JSON literal";
        var end = message.IndexOf(literal, StringComparison.Ordinal);
        if (message.StartsWith('\'') && end > 0)
        {
            var word = message[1..end];
            var length = 0;
            while (length < word.Length && char.IsLetterOrDigit(word[length]))
            {
                length++;
            }

            message = $"'{word[..Math.Max(length, 1)]}{message[end..]}";
        }

        return message.Trim().TrimEnd('.');
    }

    private static bool IsInside(string path, string root) =>
        path == root || path.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every symbolic link along it followed, as far as the path exists.</summary>
    private static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        var rest = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < rest.Length; i++)
        {
            var next = Path.Combine(current, rest[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (!info.Exists)
            {
                // Nothing on disk past here can be a link; the rest of the path is taken as written.
                return Path.GetFullPath(Path.Combine(next, string.Join(Path.DirectorySeparatorChar, rest[(i + 1)..])));
            }

            if (info.LinkTarget is not null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                next = target is null ? next : RealPath(target.FullName);
            }

            current = next;
        }

        return current;
    }
}
