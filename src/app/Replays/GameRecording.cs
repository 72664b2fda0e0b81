using KnifeOrbit.Game.Economy;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Files;
using KnifeOrbit.Platform.Replay;
using KnifeOrbit.Platform.Services;
using KnifeOrbit.Platform.Settings;

namespace KnifeOrbit.App.Replays;

/// <summary>
/// Records one game played in the window: what drives it (the header), its input frame by frame through an
/// <see cref="InputRecorder"/> in front of the device, the outcome of each level from the level's hub, and the
/// debug log in a file beside the recording.
/// </summary>
public sealed class GameRecording : IDisposable
{
    /// <summary>The host action of the pause menu's "Restart level".</summary>
    public const string RestartAction = "restart";

    /// <summary>The host action of F5: the active scene again from its files.</summary>
    public const string ReloadAction = "reload";

    /// <summary>The start of the host action of a purchase in the shop; the upgrade's name follows.</summary>
    public const string BuyActionPrefix = "buy-";

    /// <summary>The start of the host action of a level chosen on the map; its build index follows.</summary>
    public const string ChooseLevelPrefix = "choose:";

    private readonly InputRecorder recorder;
    private readonly RecordingWriter writer;
    private readonly StreamWriter log;
    private readonly ConsoleLogSink logSink;
    private readonly Runtime runtime;

    private GameRecording(string path, Runtime runtime, RecordingHeader header)
    {
        Path = path;
        LogPath = ReplayFolder.LogPath(path);
        this.runtime = runtime;
        // Both files were checked before the game was composed; a write that fails later (the disk fills) is one
        // warning, and the game goes on with what was written kept.
        var recordingFile = Open(path, "the recording");
        FileStream logFile;
        try
        {
            logFile = Open(LogPath, "the recording's log");
        }
        catch (UsageException)
        {
            recordingFile.Dispose();
            throw;
        }

        writer = new RecordingWriter(new StreamWriter(new FailSoftStream(recordingFile, reason => Warn("recording", path, reason))));
        log = new StreamWriter(new FailSoftStream(logFile, reason => Warn("log", LogPath, reason))) { AutoFlush = true };
        logSink = new ConsoleLogSink(log, colour: false, details: true);
        runtime.Log.AddSink(logSink);
        recorder = new InputRecorder(runtime, writer, GameStateHash.Compute, header);
        runtime.Input.Observer = recorder;
        runtime.Scenes.SceneActivated += ListenForOutcome;
    }

    public string Path { get; }

    public string LogPath { get; }

    /// <summary>Starts recording <paramref name="session"/> before its first frame.</summary>
    /// <param name="contentHash">The content folder's <see cref="ContentFingerprint"/>, if it was taken already.</param>
    public static GameRecording Start(GameSession session, AppOptions options, string path, string? contentHash = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(options);
        var runtime = session.Runtime;
        var store = runtime.Services.Get<IPersistentStore>();
        var pinned = store is PinnedKeyStore;
        var settings = runtime.Services.Find<PlayerSettings>() ?? new PlayerSettings();
        var header = new RecordingHeader
        {
            Program = typeof(GameRecording).Assembly.GetName().Version?.ToString() ?? string.Empty,
            // A build file inside the content folder is kept by its path there, so the recording replays from anywhere.
            Build = ContentBuild.IsPath(options.Build) ? session.Build.File : options.Build,
            StartIndex = session.StartIndex,
            ScenePinned = pinned,
            Seed = session.Seed,
            ContentHash = contentHash ?? ContentFingerprint.Of(session.Library.Folder.Root),
            Store = (store is PinnedKeyStore p ? p.Inner : store).Snapshot(),
            Upgrades = Upgrades.InForce(store),
            PosesEvaluated = options.PosesEvaluated,
            ScreenSize = runtime.Input.ScreenSize,
            CameraShake = settings.CameraShake,
            ReducedFlashes = settings.ReducedFlashes,
            CheckpointEvery = Math.Max(1, runtime.Time.GameFrameRate),
        };
        return new GameRecording(path, runtime, header);
    }

    /// <summary>The host action of buying the next level of <paramref name="kind"/> in the shop.</summary>
    public static string BuyAction(UpgradeKind kind) => BuyActionPrefix + kind.ToString();

    /// <summary>The host action of the map's choice of the level at <paramref name="buildIndex"/>.</summary>
    public static string ChooseLevelAction(int buildIndex) => ChooseLevelPrefix + buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The host action of the Looks page's choice of an outfit (or a blade) by its place in the catalogue.</summary>
    public static string WearAction(bool outfit, int index) =>
        (outfit ? "outfit:" : "blade:") + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Notes a host action, such as <see cref="RestartAction"/>, before the pass it comes before.</summary>
    public void NoteAction(string name) => recorder.NoteAction(name);

    /// <summary>Ends the recording with the state as it stands; the files stay.</summary>
    public void Finish() => recorder.Finish();

    /// <summary>
    /// Ends the recording where the level editor opens over the game: what the designer changes is not input, so
    /// a replay could not follow it, and the game up to here still replays exactly. Later calls do nothing.
    /// </summary>
    public void EndForEditing()
    {
        if (runtime.Input.Observer != recorder)
        {
            return;
        }

        Finish();
        runtime.Input.Observer = null;
        runtime.Log.Info($"The recording {Path} ends here: the level was opened in the editor, and a replay does not follow edits.");
    }

    /// <summary>
    /// After an internal failure: ends the recording as far as it goes and says on <paramref name="error"/> where it
    /// and its log are kept.
    /// </summary>
    public void Keep(TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            Finish();
        }
        catch (Exception)
        {
            // The state may be what failed; the input recorded so far is on disk already.
        }

        error.WriteLine($"knife-orbit: this game's recording is kept at {Path}, its log at {LogPath}");
    }

    public void Dispose()
    {
        runtime.Scenes.SceneActivated -= ListenForOutcome;
        runtime.Log.RemoveSink(logSink);
        if (runtime.Input.Observer == recorder)
        {
            runtime.Input.Observer = null;
        }

        writer.Dispose();
        log.Dispose();
    }

    /// <summary>Opens one of the two files; one that passed the checks but still cannot be opened is one line.</summary>
    private static FileStream Open(string path, string what)
    {
        try
        {
            return OutputFile.Open(path);
        }
        catch (FileWriteException e)
        {
            throw new UsageException($"{what}: '{path}' {e.Message}");
        }
    }

    private void Warn(string what, string file, string reason) =>
        runtime.Log.Warning($"The game's {what} could not be written to {file} ({reason}); the game goes on, and what was written before stays.");

    private void ListenForOutcome(string scene, int index)
    {
        if (runtime.FindFirst<Observer>() is { } hub)
        {
            hub.OnWinLevel.Subscribe(() => recorder.WriteOutcome(scene, "won"));
            hub.OnLoseLevel.Subscribe(() => recorder.WriteOutcome(scene, "lost"));
        }
    }
}
