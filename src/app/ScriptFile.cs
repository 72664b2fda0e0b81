using KnifeOrbit.Platform.Files;

namespace KnifeOrbit.App;

/// <summary>
/// Reads a small text file named on the command line through the one safe reader: only a regular file, at most
/// <see cref="MaxBytes"/>, as UTF-8.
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
            return SafeFile.ReadText(fullPath, MaxBytes);
        }
        catch (FileReadException e)
        {
            throw new UsageException($"{option}: '{label}' {e.Message}");
        }
    }
}
