using System.Text.Json;
using KnifeOrbit.Platform.Files;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Platform.Settings;

/// <summary>
/// The player's settings as one JSON object in a file (<c>settings.json</c> beside the store unless the command
/// line names another). Written whole and atomically, as the store is. A file that cannot be read is moved aside
/// as <c>settings.json.corrupt-&lt;time&gt;</c> with a warning, and the defaults are used; missing entries take
/// their defaults, values out of range are brought into it, and unknown entries are ignored with a warning.
/// </summary>
public sealed class SettingsFile
{
    private static readonly JsonWriterOptions writerOptions = new() { Indented = true };

    // The file's names of the bound keys, by KeyAction.
    private static readonly string[] keyNames = ["walkUp", "walkLeft", "walkDown", "walkRight", "pause"];

    private readonly TimeProvider clock;
    private DebugLog log;
    private bool saveFailureReported;

    /// <param name="clock">Wall clock for the name of a set-aside file; the system clock when null.</param>
    public SettingsFile(string path, DebugLog log, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
    }

    public string Path { get; }

    /// <summary>Sends the file's later warnings to another log: one of a runtime made after the file was read.</summary>
    public void ReportTo(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
    }

    /// <summary>Where an unreadable file found by <see cref="Load"/> was moved, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>
    /// True when the file exists but could be neither read nor moved aside: <see cref="Save"/> then leaves it
    /// alone, so a file the player may want back is never overwritten.
    /// </summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>
    /// Whether <see cref="Load"/> brought a value into range: the window writes the settings back then, so that
    /// the file holds what is used.
    /// </summary>
    public bool Mended { get; private set; }

    /// <summary>Runs between writing the temporary file and renaming it; tests use it to cut a write short.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>The largest settings file read.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>The settings in the file; the defaults when there is none or it cannot be read.</summary>
    public PlayerSettings Load()
    {
        var settings = new PlayerSettings();
        if (!File.Exists(Path))
        {
            return settings;
        }

        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadUtf8(Path, MaxBytes);
        }
        catch (FileReadException e) when (e.InnerException is null && SafeFile.IsRegularFile(Path))
        {
            // Not UTF-8, or far too large: a broken file, kept aside like broken JSON.
            SetAside($"it {e.Message}");
            return new PlayerSettings();
        }
        catch (FileReadException e)
        {
            IsReadOnly = true;
            log.Warning($"The settings file {Path} {e.Message}; the defaults are used and the file is left as it is.");
            return settings;
        }

        try
        {
            Read(bytes, settings);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            SetAside(e.Message);
            return new PlayerSettings();
        }

        return settings;
    }

    /// <summary>Writes the settings; false when that failed (reported once until a write succeeds again).</summary>
    public bool Save(PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (IsReadOnly)
        {
            return false;
        }

        try
        {
            OutputFile.WriteWhole(Path, file => Write(file, settings), beforeReplace: BeforeReplace);
            saveFailureReported = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFailureReported)
            {
                saveFailureReported = true;
                log.Error($"Settings could not be saved to {Path} ({e.Message}); they stay as set for this run.");
            }

            return false;
        }
    }

    private void Read(byte[] bytes, PlayerSettings into)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"the top level is {root.ValueKind}, not an object");
        }

        foreach (var property in root.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "masterVolume":
                    into.MasterVolume = (float)Ranged(property, 0, 1);
                    break;
                case "musicVolume":
                    into.MusicVolume = (float)Ranged(property, 0, 1);
                    break;
                case "effectsVolume":
                    into.EffectsVolume = (float)Ranged(property, 0, 1);
                    break;
                case "fullScreen":
                    into.FullScreen = Flag(property);
                    break;
                case "verticalSync":
                    into.VerticalSync = Flag(property);
                    break;
                case "showFrameRate":
                    into.ShowFrameRate = Flag(property);
                    break;
                case "cameraShake":
                    into.CameraShake = Flag(property);
                    break;
                case "reducedFlashes":
                    into.ReducedFlashes = Flag(property);
                    break;
                case "vibration":
                    into.Vibration = Flag(property);
                    break;
                case "colourBlindLook":
                    into.ColourBlindLook = Flag(property);
                    break;
                case "textScale":
                    into.TextScale = (int)Ranged(property, PlayerSettings.TextScales[0], PlayerSettings.TextScales[^1], whole: true);
                    break;
                case "windowWidth":
                    into.WindowWidth = (int)Ranged(property, PlayerSettings.MinWindowWidth, PlayerSettings.MaxWindowSize, whole: true);
                    break;
                case "windowHeight":
                    into.WindowHeight = (int)Ranged(property, PlayerSettings.MinWindowHeight, PlayerSettings.MaxWindowSize, whole: true);
                    break;
                case "keys":
                    ReadKeys(property, into);
                    break;
                default:
                    log.Warning($"{Path}: $.{property.Name}: unknown setting, ignored.");
                    break;
            }
        }
    }

    /// <summary>
    /// A number kept in [min, max]: one outside is brought to the nearer end with one warning, so that a value
    /// written by hand (or by another version) never keeps the game from starting.
    /// </summary>
    private double Ranged(JsonProperty p, double min, double max, bool whole = false)
    {
        if (p.Value.ValueKind != JsonValueKind.Number)
        {
            throw new FormatException($"$.{p.Name} is {p.Value.ValueKind}, not a number");
        }

        // Beyond a double's range the sign alone says which end is meant.
        var value = p.Value.TryGetDouble(out var v) ? v : p.Value.GetRawText().StartsWith('-') ? double.MinValue : double.MaxValue;
        if (whole && value != Math.Floor(value))
        {
            throw new FormatException($"$.{p.Name} is not a whole number");
        }

        if (value >= min && value <= max)
        {
            return value;
        }

        var used = Math.Clamp(value, min, max);
        Mended = true;
        log.Warning(string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"{Path}: $.{p.Name}: {p.Value.GetRawText()} is out of range ({min} to {max}); {used} is used."));
        return used;
    }

    /// <summary>
    /// The bound keys, by action name; a name missing keeps its default. A key that is not one, cannot do its
    /// action, or is named twice brings every key back to its default with one warning, as a value out of range is.
    /// </summary>
    private void ReadKeys(JsonProperty p, PlayerSettings into)
    {
        if (p.Value.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"$.{p.Name} is {p.Value.ValueKind}, not an object");
        }

        Span<PhysicalKey> set = stackalloc PhysicalKey[KeyRules.ActionCount];
        KeyRules.Defaults.CopyTo(set);
        string? problem = null;
        foreach (var entry in p.Value.EnumerateObject())
        {
            var action = Array.IndexOf(keyNames, entry.Name);
            if (action < 0)
            {
                log.Warning($"{Path}: $.keys.{entry.Name}: unknown key action, ignored.");
                continue;
            }

            if (entry.Value.ValueKind != JsonValueKind.String)
            {
                throw new FormatException($"$.keys.{entry.Name} is {entry.Value.ValueKind}, not a key name");
            }

            if (!KeyRules.TryParse(entry.Value.GetString(), out set[action]))
            {
                problem ??= $"$.keys.{entry.Name}: {entry.Value.GetRawText()} is not a key";
            }
        }

        if (problem is null && !into.TrySetKeys(set, out var clash))
        {
            problem = $"$.keys: {clash}";
        }

        if (problem is not null)
        {
            Mended = true;
            into.ResetKeys();
            log.Warning($"{Path}: {problem}; the default keys are used.");
        }
    }

    private static bool Flag(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"$.{p.Name} is {p.Value.ValueKind}, not true or false"),
    };


    private static void Write(Stream file, PlayerSettings s)
    {
        using (var writer = new Utf8JsonWriter(file, writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("masterVolume", s.MasterVolume);
            writer.WriteNumber("musicVolume", s.MusicVolume);
            writer.WriteNumber("effectsVolume", s.EffectsVolume);
            writer.WriteBoolean("fullScreen", s.FullScreen);
            writer.WriteBoolean("verticalSync", s.VerticalSync);
            writer.WriteBoolean("showFrameRate", s.ShowFrameRate);
            writer.WriteBoolean("cameraShake", s.CameraShake);
            writer.WriteBoolean("reducedFlashes", s.ReducedFlashes);
            writer.WriteBoolean("vibration", s.Vibration);
            writer.WriteBoolean("colourBlindLook", s.ColourBlindLook);
            writer.WriteNumber("textScale", s.TextScale);
            writer.WriteNumber("windowWidth", s.WindowWidth);
            writer.WriteNumber("windowHeight", s.WindowHeight);
            writer.WriteStartObject("keys");
            for (var i = 0; i < keyNames.Length; i++)
            {
                writer.WriteString(keyNames[i], s.KeyFor((KeyAction)i).ToString());
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        file.WriteByte((byte)'\n');
    }

    private void SetAside(string reason)
    {
        try
        {
            SetAsidePath = AtomicFile.SetAside(Path, clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsReadOnly = true;
            log.Warning($"The settings file {Path} is not valid ({reason}) and cannot be moved aside ({e.Message}); the defaults are used and the file is left as it is.");
            return;
        }

        log.Warning($"The settings file {Path} is not valid ({reason}); it was kept as {SetAsidePath} and the defaults are used.");
    }
}
