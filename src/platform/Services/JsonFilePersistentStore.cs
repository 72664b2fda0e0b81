using System.Text.Json;
using KnifeOrbit.Platform.Files;

namespace KnifeOrbit.Platform.Services;

/// <summary>
/// The store as one JSON object of key → integer in a file. Every change is written at once and atomically: a
/// temporary file in the same folder is written, flushed to the disk and renamed over the old one, so a crash
/// or a full disk leaves either the old or the new content, never a mix. A file that cannot be parsed is moved
/// aside as <c>prefs.json.corrupt-&lt;time&gt;</c> and play goes on with an empty store; a store that is not a
/// regular file (a pipe, a device) is left alone and play goes on in memory. A link is written through to its
/// file, and the temporary file is always made anew (see <see cref="AtomicFile.Write"/>).
/// </summary>
public sealed class JsonFilePersistentStore : IPersistentStore
{
    /// <summary>The largest store file read, and so the largest written: far more keys than a game writes.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    private static readonly JsonWriterOptions indented = new() { Indented = true };
    private static readonly JsonWriterOptions compact = new();

    // Kept unordered and put in order when written: a sorted dictionary of these types is compiled at run time
    // when the store is opened, at start.
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly DebugLog log;
    private bool unsaved;
    private bool saveFailureReported;

    /// <summary>Opens the store at <paramref name="path"/>; a missing file is an empty store.</summary>
    /// <param name="clock">Wall clock for the name of a set-aside file; the system clock when null.</param>
    /// <param name="keepUnreadableAside">False for tools that only read: an unreadable file is then left where it
    /// is and the store does not write.</param>
    public JsonFilePersistentStore(string path, DebugLog log, TimeProvider? clock = null, bool keepUnreadableAside = true)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        Load(clock ?? TimeProvider.System, keepUnreadableAside);
    }

    /// <summary>The store's file, as a full path.</summary>
    public string Path { get; }

    /// <summary>Where an unreadable file found at opening was moved, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>
    /// True when the file exists but could be neither read nor moved aside: changes are then kept in memory only,
    /// so that the file the user has is never overwritten with an empty store.
    /// </summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Runs between writing the temporary file and renaming it; tests use it to cut a write short.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value && !unsaved)
        {
            return;
        }

        values[key] = value;
        Save();
    }

    public void SetInts(IReadOnlyList<KeyValuePair<string, int>> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        var changed = unsaved;
        foreach (var (key, value) in changes)
        {
            ArgumentNullException.ThrowIfNull(key);
            changed |= !values.TryGetValue(key, out var old) || old != value;
            values[key] = value;
        }

        if (changed)
        {
            Save();
        }
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Save();
        }
    }

    public void DeleteKeys(IReadOnlyList<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var changed = unsaved;
        foreach (var key in keys)
        {
            changed |= values.Remove(key);
        }

        if (changed)
        {
            Save();
        }
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(values, StringComparer.Ordinal);

    private static Dictionary<string, int> Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"the top level is {document.RootElement.ValueKind}, not an object");
        }

        var parsed = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value))
            {
                throw new FormatException($"the value of \"{property.Name}\" is not a 32-bit integer");
            }

            parsed[property.Name] = value;
        }

        return parsed;
    }

    private void Load(TimeProvider clock, bool keepUnreadableAside)
    {
        var entry = new FileInfo(Path);
        if (!entry.Exists && entry.LinkTarget is null && !Directory.Exists(Path))
        {
            return;
        }

        if (!SafeFile.IsRegularFile(Path))
        {
            // A pipe would block every start and a device would never end; neither is read, moved or replaced.
            IsReadOnly = true;
            log.Warning($"The progress file {Path} is not a regular file; it is left as it is and progress of this run is kept in memory only.");
            return;
        }

        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadUtf8(Path, MaxBytes);
        }
        catch (FileReadException e) when (e.InnerException is null)
        {
            Unreadable($"it {e.Message}", clock, keepUnreadableAside);
            return;
        }
        catch (FileReadException e)
        {
            IsReadOnly = true;
            log.Error($"The progress file {Path} {e.Message}; progress of this run is kept in memory only and the file is left as it is.");
            return;
        }

        try
        {
            foreach (var (key, value) in Parse(bytes))
            {
                values[key] = value;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Unreadable(e.Message, clock, keepUnreadableAside);
        }
    }

    private void Unreadable(string reason, TimeProvider clock, bool keepUnreadableAside)
    {
        values.Clear();
        if (keepUnreadableAside)
        {
            SetAside(reason, clock);
        }
        else
        {
            IsReadOnly = true;
            log.Warning($"The progress file {Path} is not valid ({reason}); it is read as empty and left as it is.");
        }
    }

    private void SetAside(string reason, TimeProvider clock)
    {
        string aside;
        try
        {
            aside = AtomicFile.SetAside(Path, clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsReadOnly = true;
            log.Warning($"The progress file {Path} is not valid ({reason}) and cannot be moved aside ({e.Message}); play goes on with empty progress that is not saved, and the file is left as it is.");
            return;
        }

        SetAsidePath = aside;
        log.Warning($"The progress file {Path} is not valid ({reason}); it was kept as {aside} and play goes on with empty progress.");
    }

    private void Save()
    {
        if (IsReadOnly)
        {
            unsaved = true;
            return;
        }

        // What is written must be readable back: indented while that fits the limit, else without the spaces;
        // a store too large even so is not written, and the last file written stays.
        var bytes = Serialize(indented);
        if (bytes.Length > MaxBytes)
        {
            bytes = Serialize(compact);
        }

        if (bytes.Length > MaxBytes)
        {
            unsaved = true;
            if (!saveFailureReported)
            {
                saveFailureReported = true;
                log.Error($"Progress could not be saved to {Path}: {values.Count} keys take {bytes.Length} bytes, above the {MaxBytes} a store file may hold; the last saved file stays as it was.");
            }

            return;
        }

        try
        {
            OutputFile.WriteWhole(Path, file => file.Write(bytes), beforeReplace: BeforeReplace);
            unsaved = false;
            saveFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unsaved = true;
            if (!saveFailureReported)
            {
                saveFailureReported = true;
                log.Error($"Progress could not be saved to {Path} ({e.Message}); it is kept in memory and saved with the next change.");
            }
        }
    }

    private byte[] Serialize(JsonWriterOptions options)
    {
        using var file = new MemoryStream();
        using (var writer = new Utf8JsonWriter(file, options))
        {
            writer.WriteStartObject();
            var keys = new string[values.Count];
            values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var key in keys)
            {
                writer.WriteNumber(key, values[key]);
            }

            writer.WriteEndObject();
        }

        file.WriteByte((byte)'\n');
        return file.ToArray();
    }
}
