using System.Globalization;
using KnifeOrbit.App.Replays;
using KnifeOrbit.Game.Economy;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Looks;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Files;
using KnifeOrbit.Platform.Replay;
using KnifeOrbit.Platform.Services;
using KnifeOrbit.Platform.Settings;

namespace KnifeOrbit.App.Commands;

/// <summary>
/// <c>run --replay PATH</c>: plays a recording headless, as fast as it goes, and compares every checkpoint.
/// All equal: status 0 and one line with the frames and outcomes. The first difference: status 3 and one line
/// naming the frame.
/// </summary>
public static class ReplayRun
{
    public const int DivergedStatus = 3;

    /// <summary>The largest recording read: hours of play with input in every frame.</summary>
    public const long MaxRecordingBytes = 512L * 1024 * 1024;

    /// <summary>What the window's recorded host actions do in a replay of <paramref name="runtime"/>.</summary>
    public static IReadOnlyDictionary<string, Action<Runtime>> HostActions(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        SceneReload? reload = null;
        var actions = new Dictionary<string, Action<Runtime>>
        {
            [GameRecording.RestartAction] = PauseRestart.Run,
            [GameRecording.ReloadAction] = r => (reload ??= new SceneReload(runtime)).Request(),
        };

        // A purchase in the shop, made again on the replay's store in memory, so that later levels load alike.
        foreach (var kind in EconomyTable.Kinds)
        {
            actions[GameRecording.BuyAction(kind)] = r => Upgrades.Buy(r.Services.Get<IPersistentStore>(), kind, CoinWallet.Of(r));
        }

        for (var i = 1; i < runtime.Scenes.Count; i++)
        {
            var index = i;
            actions[GameRecording.ChooseLevelAction(index)] = r => LevelChoice.Play(r, index);
        }

        for (var i = 0; i < LooksCatalog.Outfits.Count; i++)
        {
            var index = i;
            actions[GameRecording.WearAction(true, index)] = r => LooksCatalog.Choose(r, true, index);
        }

        for (var i = 0; i < LooksCatalog.Blades.Count; i++)
        {
            var index = i;
            actions[GameRecording.WearAction(false, index)] = r => LooksCatalog.Choose(r, false, index);
        }

        return actions;
    }

    public static int Run(AppOptions options, TextWriter output, TextWriter error, string currentDirectory)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var label = options.ReplayPath!;
        var recording = Read(Path.GetFullPath(label, currentDirectory), label);
        var session = Compose(recording, options, currentDirectory, label);
        var runtime = session.Runtime;
        runtime.LoadSceneNow(session.StartIndex);

        var runner = new ReplayRunner(runtime, recording, GameStateHash.Compute, HostActions(runtime));
        var watches = options.Watches.Select(w => new Watch(w)).ToList();
        if (watches.Count > 0)
        {
            runner.FrameEnded += r => watches.ForEach(w => w.Poll(r, output));
        }

        var result = runner.Run();
        if (result.Diverged is { } at)
        {
            error.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"replay diverged at frame {at.Frame} (t = {at.Time:0.###} s): expected {at.Hash:x16}, got {result.Got:x16}"));
            return DivergedStatus;
        }

        output.WriteLine(Summary(recording, result));
        return 0;
    }

    /// <summary>Reads a recording; what the user can get wrong is a <see cref="UsageException"/> of one line.</summary>
    public static Recording Read(string fullPath, string label)
    {
        string text;
        try
        {
            text = SafeFile.ReadText(fullPath, MaxRecordingBytes);
        }
        catch (FileReadException e)
        {
            throw new UsageException($"--replay: '{label}' {e.Message}");
        }

        try
        {
            return RecordingReader.Parse(text, label, CommandLineOptions.MaxSeconds);
        }
        catch (FormatException e)
        {
            throw new UsageException(e.Message);
        }
    }

    /// <summary>
    /// The recording's build as <c>--build</c> takes it: a build file kept by its path in the content folder is
    /// found there, whichever folder the replay runs from; any other path is taken as it was given.
    /// </summary>
    private static string BuildOf(string build, AppOptions options, string currentDirectory)
    {
        if (!ContentBuild.IsPath(build) || Path.IsPathRooted(build))
        {
            return build;
        }

        var inContent = Path.Combine(GameSetup.ContentRoot(options, currentDirectory), build);
        return File.Exists(inContent) ? inContent : build;
    }

    /// <summary>
    /// Composes the game the recording was made of: its build, start scene and seed, its store in memory (the
    /// user's store, analytics and reports are left alone), rigs posed as they were. Content other than the
    /// recording's is refused unless <c>--force</c>.
    /// </summary>
    public static GameSession Compose(Recording recording, AppOptions options, string currentDirectory, string label)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(options);
        var header = recording.Header;
        var replay = new AppOptions
        {
            Command = options.Command,
            Build = BuildOf(header.Build, options, currentDirectory),
            Scene = header.StartIndex.ToString(CultureInfo.InvariantCulture),
            ContentDirectory = options.ContentDirectory,
            Seed = header.Seed,
            EvaluatePoses = header.PosesEvaluated,
            StoreInMemory = StoreWithUpgrades(header),
        };
        replay.ComponentAssemblies.AddRange(options.ComponentAssemblies);
        var session = GameSetup.Compose(replay, TextWriter.Null, currentDirectory);
        // The recording's comfort settings, in memory: the player's settings file is neither read nor written.
        session.Runtime.Services.Set(new PlayerSettings { CameraShake = header.CameraShake, ReducedFlashes = header.ReducedFlashes });
        var content = ContentFingerprint.Of(session.Library.Folder.Root);
        if (content != header.ContentHash && !options.Force)
        {
            throw new UsageException(
                $"--replay: '{label}' was recorded from other content (content {Short(header.ContentHash)}, here {Short(content)}); --force replays it anyway");
        }

        return session;
    }

    /// <summary>The recorded store with the upgrade levels the header names in force over it.</summary>
    private static Dictionary<string, int> StoreWithUpgrades(RecordingHeader header)
    {
        var store = new Dictionary<string, int>(header.Store, StringComparer.Ordinal);
        foreach (var (key, level) in header.Upgrades)
        {
            store[key] = level;
        }

        return store;
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;

    private static string Summary(Recording recording, ReplayResult result)
    {
        var seconds = recording.Checkpoints.Count > 0 ? recording.Checkpoints[^1].Time : 0;
        var outcomes = recording.Outcomes.Count == 0
            ? "no level ended"
            : string.Join(", ", recording.Outcomes.Select(o => $"{o.Scene} {o.Outcome}"));
        var cut = recording.IsComplete ? string.Empty : " (the recording stops short of its end: the game was cut off)";
        return string.Create(
            CultureInfo.InvariantCulture,
            $"replay: {result.Frames} frames ({seconds:0.##} s of game time), {result.CheckpointsCompared} checkpoints equal; {outcomes}{cut}");
    }
}
