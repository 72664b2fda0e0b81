using KnifeOrbit.Platform.Settings;

namespace KnifeOrbit.App;

/// <summary>
/// The player's settings read from their file, with the warnings the read gave. Read before the runtime exists
/// (the window opens with them while the game is composed), they are handed to the runtime once it does: its
/// services get the file and the settings, its log the warnings, as if they had been read there.
/// </summary>
public sealed class SettingsRead
{
    private readonly MemoryLogSink lines;

    private SettingsRead(SettingsFile file, PlayerSettings settings, MemoryLogSink lines)
    {
        File = file;
        Settings = settings;
        this.lines = lines;
    }

    public SettingsFile File { get; }

    public PlayerSettings Settings { get; }

    public static SettingsRead Read(string path)
    {
        var log = new DebugLog(new GameTime());
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var file = new SettingsFile(path, log);
        return new SettingsRead(file, file.Load(), lines);
    }

    public void HandTo(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        File.ReportTo(runtime.Log);
        foreach (var line in lines.Entries)
        {
            runtime.Log.Write(line.Level, line.Text);
        }

        lines.Clear();
        runtime.Services.Set(File);
        runtime.Services.Set(Settings);
    }
}
