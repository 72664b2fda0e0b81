using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform;
using KnifeOrbit.Platform.Content;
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
        writer = new RecordingWriter(new StreamWriter(path, append: false));
        log = new StreamWriter(LogPath, append: false) { AutoFlush = true };
        logSink = new ConsoleLogSink(log, colour: false);
        runtime.Log.AddSink(logSink);
        recorder = new InputRecorder(runtime, writer, GameStateHash.Compute, header);
        runtime.Input.Observer = recorder;
        runtime.Scenes.SceneActivated += ListenForOutcome;
    }

    public string Path { get; }

    public string LogPath { get; }

    /// <summary>Starts recording <paramref name="session"/> before its first frame.</summary>
    public static GameRecording Start(GameSession session, AppOptions options, string path)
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
            ContentHash = ContentFingerprint.Of(session.Library.Folder.Root),
            Store = (store is PinnedKeyStore p ? p.Inner : store).Snapshot(),
            PosesEvaluated = options.PosesEvaluated,
            ScreenSize = runtime.Input.ScreenSize,
            CameraShake = settings.CameraShake,
            ReducedFlashes = settings.ReducedFlashes,
            CheckpointEvery = Math.Max(1, runtime.Time.GameFrameRate),
        };
        return new GameRecording(path, runtime, header);
    }

    /// <summary>Notes a host action, such as <see cref="RestartAction"/>, before the pass it comes before.</summary>
    public void NoteAction(string name) => recorder.NoteAction(name);

    /// <summary>Ends the recording with the state as it stands; the files stay.</summary>
    public void Finish() => recorder.Finish();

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

    private void ListenForOutcome(string scene, int index)
    {
        if (runtime.FindFirst<Observer>() is { } hub)
        {
            hub.OnWinLevel.Subscribe(() => recorder.WriteOutcome(scene, "won"));
            hub.OnLoseLevel.Subscribe(() => recorder.WriteOutcome(scene, "lost"));
        }
    }
}
