using System.Runtime.InteropServices;
using KnifeOrbit.Platform.Services;
using Microsoft.Win32.SafeHandles;

namespace KnifeOrbit.Platform.Files;

/// <summary>
/// The one way the program writes a file: whole files atomically (<see cref="WriteWhole"/>), streams and
/// appended lines (<see cref="Open"/>, <see cref="Append"/>). Each first checks the path (<see cref="Check"/>):
/// no folder, device or pipe stands there, links resolve and, when a folder is named, stay inside it, and the
/// folder it goes into can be made and written. A pipe is never waited on: a stream is opened without blocking
/// and its kind looked at before anything is written. Every refusal is a <see cref="FileWriteException"/> whose
/// message completes a sentence that starts with the file's name: "'out.jsonl' is a folder, not a file".
/// </summary>
public static partial class OutputFile
{
    private const int AtEmptyPath = 0x1000;
    private const uint WantTypeAndNode = 0x101;
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int AppendFlag = 0x400;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int NoReader = 6;
    private const int WriteAccess = 2;

    /// <summary>The most bytes a name in a path may have on the file systems the game runs on.</summary>
    private const int MaxNameBytes = 255;

    /// <summary>What a whole-file write adds to the name for the file it writes first (<see cref="AtomicFile"/>).</summary>
    private const int TemporarySuffix = 4;

    /// <summary>
    /// Checks a path about to be written and returns it with its links resolved. A missing file is fine when the
    /// nearest folder above it that exists is a folder that can be written (the folders between are made).
    /// </summary>
    /// <param name="insideFolder">A folder the file must stay in once every link is resolved, or null.</param>
    public static string Check(string path, string? insideFolder = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        string real;
        try
        {
            real = SafeFile.RealPath(path);
            if (insideFolder is not null && !SafeFile.IsInside(real, SafeFile.RealPath(insideFolder)))
            {
                throw new FileWriteException($"leads out of {insideFolder} through a link");
            }
        }
        catch (FileReadException e)
        {
            throw new FileWriteException(e.Message, e);
        }

        CheckNames(real);
        if (Directory.Exists(real))
        {
            throw new FileWriteException("is a folder, not a file");
        }

        if (File.Exists(real))
        {
            if (!SafeFile.IsRegularFile(real))
            {
                throw new FileWriteException("is a device or a pipe, not a regular file");
            }

            return CanWrite(real) ? real : throw new FileWriteException("is read-only");
        }

        for (var above = Path.GetDirectoryName(real); above is not null; above = Path.GetDirectoryName(above))
        {
            if (Directory.Exists(above))
            {
                return CanWrite(above) ? real : throw new FileWriteException($"cannot be made: the folder {above} is read-only");
            }

            if (File.Exists(above) || new FileInfo(above).LinkTarget is not null)
            {
                throw new FileWriteException($"cannot be made: {above} is not a folder");
            }
        }

        return real;
    }

    /// <summary>
    /// A name the file system cannot hold fails only at the write, long after the run began: the file's own name
    /// leaves room for the temporary one written beside it.
    /// </summary>
    private static void CheckNames(string real)
    {
        var file = Path.GetFileName(real);
        var bytes = System.Text.Encoding.UTF8.GetByteCount(file);
        if (bytes + TemporarySuffix > MaxNameBytes)
        {
            throw new FileWriteException($"has a name of {bytes} bytes, longer than the {MaxNameBytes - TemporarySuffix} a file written here may have");
        }

        foreach (var part in real.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))
        {
            if (System.Text.Encoding.UTF8.GetByteCount(part) > MaxNameBytes)
            {
                throw new FileWriteException($"has a folder name of more than {MaxNameBytes} bytes, which no folder can have");
            }
        }
    }

    /// <summary>
    /// Writes a whole file atomically (see <see cref="AtomicFile.Write"/>) after <see cref="Check"/>; a failure is
    /// an <see cref="IOException"/> and the old file stays as it was.
    /// </summary>
    public static void WriteWhole(string path, Action<Stream> write, string? insideFolder = null, Action<string>? beforeReplace = null)
    {
        ArgumentNullException.ThrowIfNull(write);
        var real = Check(path, insideFolder);
        try
        {
            AtomicFile.Write(real, write, beforeReplace);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new FileWriteException($"cannot be written: {e.Message}", e);
        }
    }

    /// <summary>Writes a whole text file atomically, as UTF-8 without a byte-order mark.</summary>
    public static void WriteText(string path, string text, string? insideFolder = null) =>
        WriteWhole(path, file => file.Write(new System.Text.UTF8Encoding(false).GetBytes(text)), insideFolder);

    /// <summary>
    /// Opens a file for writing after <see cref="Check"/>, made empty unless <paramref name="append"/>; the
    /// folders above it are made. A pipe with no reader, or anything that turns out not to be a regular file once
    /// open, is refused without waiting and without a byte written.
    /// </summary>
    public static FileStream Open(string path, bool append = false)
    {
        var real = Check(path);
        try
        {
            if (Path.GetDirectoryName(real) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            if (!OperatingSystem.IsLinux())
            {
                return new FileStream(real, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read);
            }

            var fd = OpenFile(real, WriteOnly | Create | NonBlocking | CloseOnExec | (append ? AppendFlag : 0), 0x1B6);
            if (fd < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                throw new FileWriteException(errno == NoReader
                    ? "is a pipe that nothing reads"
                    : $"cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}");
            }

            var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
            var record = new byte[256];
            if (SafeFile.Stat(fd, string.Empty, AtEmptyPath, WantTypeAndNode, record) != 0 || !SafeFile.IsRegular(record))
            {
                handle.Dispose();
                throw new FileWriteException("is a device or a pipe, not a regular file");
            }

            if (!append && Truncate(fd, 0) != 0)
            {
                var message = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
                handle.Dispose();
                throw new FileWriteException($"cannot be emptied: {message}");
            }

            return new FileStream(handle, FileAccess.Write, 4096);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new FileWriteException($"cannot be written: {e.Message}", e);
        }
        catch (IOException e) when (e is not FileWriteException)
        {
            throw new FileWriteException($"cannot be written: {e.Message}", e);
        }
    }

    /// <summary>Appends text to a file (UTF-8, no byte-order mark), opened as <see cref="Open"/> opens it.</summary>
    public static void Append(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var file = Open(path, append: true);
        file.Write(new System.Text.UTF8Encoding(false).GetBytes(text));
    }

    /// <summary>
    /// Whether two paths name one file: the same path once links are resolved, or, on Linux, the same file on the
    /// same device (a hard link). A path that names nothing yet is compared by its resolved path only.
    /// </summary>
    public static bool SameFile(string a, string b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        string realA;
        string realB;
        try
        {
            realA = SafeFile.RealPath(a);
            realB = SafeFile.RealPath(b);
        }
        catch (FileReadException)
        {
            return false;
        }

        if (realA == realB)
        {
            return true;
        }

        return OperatingSystem.IsLinux() && Node(realA) is { } nodeA && Node(realB) is { } nodeB && nodeA == nodeB;
    }

    private static (uint Major, uint Minor, ulong Node)? Node(string path)
    {
        var record = new byte[256];
        return File.Exists(path) && SafeFile.Stat(SafeFile.AtCurrentFolder, path, 0, WantTypeAndNode, record) == 0
            ? (BitConverter.ToUInt32(record, 136), BitConverter.ToUInt32(record, 140), BitConverter.ToUInt64(record, 32))
            : null;
    }

    private static bool CanWrite(string path) => !OperatingSystem.IsLinux() || Access(path, WriteAccess) == 0;

    // Marshalled by code the compiler writes (see SafeFile.Stat).
    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int OpenFile(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int Truncate(int fd, long length);

    [LibraryImport("libc", EntryPoint = "access", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int Access(string path, int mode);
}
