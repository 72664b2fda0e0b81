using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;

namespace KnifeOrbit.Platform.Files;

/// <summary>
/// The one way the program reads a file it is given: the path holds no NUL, its links resolve (a loop is an
/// error), it stays inside the folder it belongs to when one is named, it is a regular file (a pipe, a device
/// or a folder would block or never end), it is no larger than a limit, and its text is UTF-8 (a byte-order
/// mark is accepted and dropped). Every failure is a <see cref="FileReadException"/> whose message completes a
/// sentence that starts with the file's name: "'prefs.json' is not a regular file".
/// </summary>
public static partial class SafeFile
{
    internal const int AtCurrentFolder = -100;
    private const uint WantType = 0x1;
    private const int TypeBits = 0xF000;
    private const int RegularType = 0x8000;
    private static readonly byte[] byteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>The file's bytes, the byte-order mark dropped, checked to be UTF-8.</summary>
    /// <param name="insideFolder">A folder the file must be in once every link is resolved, or null.</param>
    public static byte[] ReadUtf8(string path, long maxBytes, string? insideFolder = null)
    {
        var bytes = ReadBytes(path, maxBytes, insideFolder);
        var start = bytes.AsSpan().StartsWith(byteOrderMark) ? byteOrderMark.Length : 0;
        var text = bytes.AsSpan(start);
        if (!Utf8.IsValid(text))
        {
            throw new FileReadException($"is not UTF-8 text (a bad byte near offset {FirstInvalid(text) + start})");
        }

        return start == 0 ? bytes : text.ToArray();
    }

    /// <summary>The file's text, read as <see cref="ReadUtf8"/> reads it.</summary>
    public static string ReadText(string path, long maxBytes, string? insideFolder = null) =>
        Encoding.UTF8.GetString(ReadUtf8(path, maxBytes, insideFolder));

    /// <summary>The file's bytes, after the checks on the path and the kind of file.</summary>
    public static byte[] ReadBytes(string path, long maxBytes, string? insideFolder = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var real = Check(path, insideFolder);
        try
        {
            using var stream = new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (stream.Length > maxBytes)
            {
                throw TooLarge(maxBytes);
            }

            // The length can grow while the file is read: read at most one byte past the limit to notice.
            var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(stream.Length, 0) + 1)];
            var length = 0;
            int read;
            while ((read = stream.Read(buffer, length, buffer.Length - length)) > 0)
            {
                length += read;
                if (length == buffer.Length)
                {
                    if (length > maxBytes)
                    {
                        throw TooLarge(maxBytes);
                    }

                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L));
                }
            }

            return length == buffer.Length ? buffer : buffer.AsSpan(0, length).ToArray();
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException and not FileReadException)
        {
            throw new FileReadException($"cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Whether a path names a regular file, after links; where the system cannot say, an existing file.</summary>
    public static bool IsRegularFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path) || !File.Exists(path))
        {
            return false;
        }

        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        // The extended stat record has one layout on every Linux architecture: the mode is the 16 bits at byte 28.
        var record = new byte[256];
        return Stat(AtCurrentFolder, path, 0, WantType, record) == 0 && IsRegular(record);
    }

    /// <summary>The path with every link resolved; a loop of links or a NUL in the path is an error.</summary>
    public static string RealPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Contains('\0', StringComparison.Ordinal))
        {
            throw new FileReadException("has a NUL character in its path");
        }

        try
        {
            var full = Path.GetFullPath(path);
            var root = Path.GetPathRoot(full) ?? "/";
            var real = root;
            foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
            {
                var next = Path.Combine(real, part);
                var info = new FileInfo(next);
                real = info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target ? target.FullName : next;
            }

            return real;
        }
        catch (IOException e)
        {
            throw new FileReadException($"has links that cannot be followed ({e.Message})", e);
        }
    }

    private static string Check(string path, string? insideFolder)
    {
        var real = RealPath(path);
        if (insideFolder is not null && !IsInside(real, RealPath(insideFolder)))
        {
            throw new FileReadException($"leads out of {insideFolder}");
        }

        if (Directory.Exists(real))
        {
            throw new FileReadException("is not a regular file but a folder");
        }

        if (!File.Exists(real))
        {
            throw new FileReadException("does not exist");
        }

        return IsRegularFile(real) ? real : throw new FileReadException("is not a regular file");
    }

    /// <summary>Whether a resolved path is <paramref name="folder"/> or lies under it (both already resolved).</summary>
    public static bool IsInside(string path, string folder)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(folder);
        var withSeparator = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(withSeparator, StringComparison.Ordinal) || path == folder;
    }

    private static FileReadException TooLarge(long maxBytes) => new($"is larger than {maxBytes} bytes, the most such a file may hold");

    private static int FirstInvalid(ReadOnlySpan<byte> text)
    {
        var status = Utf8.ToUtf16(text, new char[text.Length], out var read, out _, replaceInvalidSequences: false);
        return status == System.Buffers.OperationStatus.InvalidData ? read : text.Length;
    }

    /// <summary>Whether an extended stat record is that of a regular file.</summary>
    internal static bool IsRegular(byte[] record) => (BitConverter.ToUInt16(record, 28) & TypeBits) == RegularType;

    // Marshalled by code the compiler writes, which is compiled ahead of time with the rest; a runtime-made stub
    // would be compiled at the first file the game reads.
    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    internal static partial int Stat(int folder, string path, int flags, uint mask, [Out] byte[] record);
}
