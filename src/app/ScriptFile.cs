using System.Runtime.InteropServices;
using System.Text;

namespace KnifeOrbit.App;

/// <summary>
/// Reads a small text file named on the command line: only a regular file (a device, a pipe or a folder would
/// block or never end), at most <see cref="MaxBytes"/>, as UTF-8.
/// </summary>
internal static class ScriptFile
{
    public const int MaxBytes = 16 * 1024 * 1024;

    private const int AtCurrentFolder = -100;
    private const uint WantType = 0x1;
    private const int TypeBits = 0xF000;
    private const int RegularType = 0x8000;

    /// <param name="option">The option that named the file, for the message.</param>
    public static string Read(string fullPath, string label, string option)
    {
        try
        {
            if (!IsRegularFile(fullPath))
            {
                throw new UsageException($"{option}: '{label}' is not a regular file", showUsage: false);
            }

            using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var buffer = new byte[Math.Min(MaxBytes + 1L, Math.Max(stream.Length + 1, 4096))];
            var length = 0;
            int read;
            while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
            {
                length += read;
                if (length == buffer.Length && length <= MaxBytes)
                {
                    Array.Resize(ref buffer, (int)Math.Min(MaxBytes + 1L, buffer.Length * 2L));
                }
            }

            if (length > MaxBytes)
            {
                throw new UsageException($"{option}: '{label}' is larger than {MaxBytes / (1024 * 1024)} MiB", showUsage: false);
            }

            return new UTF8Encoding(false, true).GetString(buffer, 0, length).TrimStart('\uFEFF');
        }
        catch (DecoderFallbackException)
        {
            throw new UsageException($"{option}: '{label}' is not UTF-8 text", showUsage: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{option}: cannot read '{label}': {e.Message}", showUsage: false);
        }
    }

    /// <summary>True for a regular file, after links; where the system cannot say, a file that exists.</summary>
    private static bool IsRegularFile(string path)
    {
        if (Directory.Exists(path))
        {
            return false;
        }

        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Could not find file '{path}'.");
        }

        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        // The extended stat record has one layout on every Linux architecture: the mode is the 16 bits at byte 28.
        var record = new byte[256];
        return Stat(AtCurrentFolder, path, 0, WantType, record) != 0
            ? throw new IOException(Marshal.GetLastPInvokeErrorMessage())
            : (BitConverter.ToUInt16(record, 28) & TypeBits) == RegularType;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Stat(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] record);
}
