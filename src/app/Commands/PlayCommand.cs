using System.CommandLine;
using System.Numerics;
using KnifeOrbit.App.Front;
using KnifeOrbit.App.Replays;
using KnifeOrbit.Desktop;
using KnifeOrbit.Game.Economy;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Looks;
using KnifeOrbit.Platform.Audio;
using KnifeOrbit.Platform.Files;
using KnifeOrbit.Platform.Replay;
using KnifeOrbit.Platform.Settings;
using KnifeOrbit.Platform.Shell;

namespace KnifeOrbit.App.Commands;

/// <summary><c>play</c>, also what the program does without a command: the game in its window, recorded.</summary>
internal static class PlayCommand
{
    // The title waits for the first level and a few frames of it; a game whose title is not open by then goes on
    // in the window, where the loop keeps asking.
    private const int TitleFramesAtMost = 30;

    public static Command Create(CommandContext context) =>
        Configure(new Command("play", "open the game window at build index 0 of the build (the default)"), context);

    /// <summary>Gives <paramref name="command"/> the options and the action of play.</summary>
    public static Command Configure(Command command, CommandContext context)
    {
        var direct = Direct(context);
        CommandLineOptions.AddTo(command, direct.Options);
        command.SetAction(r => context.Run(r, direct));
        return command;
    }

    internal static DirectCommand Direct(CommandContext context) =>
        new(AppCommand.Play, [.. context.Options.Game, .. context.Options.Play], o => Play(o, context));

    private static int Play(AppOptions options, CommandContext context)
    {
        if (options.ReplayPath is { } replayPath)
        {
            return ShowReplay(options, context, replayPath);
        }

        var given = options.RecordPath is { } record ? Path.GetFullPath(record, context.CurrentDirectory) : null;
        void CheckFiles() => RunFiles.For(options, context.CurrentDirectory, given).Check();
        if (!DesktopHost.HasDisplay())
        {
            // No window, no game to record: the host says why, and no file is made.
            CheckFiles();
            return new DesktopHost(new DesktopHostOptions()).Run(GameSetup.Compose(options, context.Output, context.CurrentDirectory).Runtime);
        }

        if (options.Edit)
        {
            // An editing session changes the level as it goes, so there is no game to record and replay.
            CheckFiles();
            var edited = GameSetup.Compose(options, context.Output, context.CurrentDirectory);
            edited.Runtime.LoadSceneNow(edited.StartIndex);
            return new DesktopHost(new DesktopHostOptions { EditAtStart = true, WatchContent = options.WatchContent, Title = "Knife Orbit: level editor" }).Run(edited.Runtime);
        }

        if (options.StoreInMemory is not null)
        {
            // Nothing is read from the user's files, the settings neither.
            CheckFiles();
            return Play(options, context, given, GameSetup.Compose(options, context.Output, context.CurrentDirectory), null);
        }

        // The window system takes longer to open a window than the game takes to be composed and its first
        // scene loaded, and neither needs the other: the window opens here while the game is composed and made
        // ready on another thread, which checks the files first, as before anything is written. The recording's
        // fingerprint of the content is taken on a third. Only the settings, which say how the window opens, are
        // read before it.
        var settings = SettingsRead.Read(ServiceSetup.SettingsPath(options, context.CurrentDirectory));
        var preparing = Task.Run(() =>
        {
            CheckFiles();
            var root = GameSetup.ContentRoot(options, context.CurrentDirectory);
            var fingerprint = Task.Run(() => ContentFingerprint.Of(root));
            var session = GameSetup.Compose(options, context.Output, context.CurrentDirectory, settings: settings);
            return Prepare(options, context, given, session, fingerprint.GetAwaiter().GetResult());
        });
        StartupTiming.Mark("window opening");
        var window = DesktopHost.OpenWindow(settings.Settings, DesktopHostOptions.DefaultTitle);
        StartupTiming.Mark("window open");
        window.Prepare();
        StartupTiming.Mark("letters loaded");
        PreparedGame game;
        try
        {
            game = preparing.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            window.Close();
            throw;
        }

        return Run(options, context, game, window);
    }

    private static int Play(AppOptions options, CommandContext context, string? given, GameSession session, OpenedWindow? window) =>
        Run(options, context, Prepare(options, context, given, session, null), window);

    /// <summary>
    /// Everything before the window shows the game: the recording started, the title and its pages made, the first
    /// scene loaded. None of it draws, so it may run while the window opens.
    /// </summary>
    internal static PreparedGame Prepare(AppOptions options, CommandContext context, string? given, GameSession session, string? contentHash)
    {
        // The effects' samples take longer to render one after another than the rest of this takes: they are
        // rendered on the other cores meanwhile, each clip on its own, the same samples as in order.
        var sounds = session.Runtime.Services.Find<AudioService>();
        var effects = sounds is null ? Task.CompletedTask : Task.Run(() => RenderEffects(sounds.Bank));
        var storePath = ServiceSetup.StorePath(options, context.CurrentDirectory);
        var path = given ?? NewRecordingPath(storePath, session.Build.SceneNames[session.StartIndex]);
        var recording = GameRecording.Start(session, options, path, contentHash);
        try
        {
            var shop = new ShopPage(session.Runtime, kind => recording.NoteAction(GameRecording.BuyAction(kind)));
            var front = ShowsTitle(options) ? new FrontDoor(
                session.Runtime,
                session.Build.SceneNames,
                [shop.Page],
                index =>
                {
                    recording.NoteAction(GameRecording.ChooseLevelAction(index));
                    LevelChoice.Play(session.Runtime, index);
                },
                (outfit, index) =>
                {
                    if (LooksCatalog.Choose(session.Runtime, outfit, index))
                    {
                        recording.NoteAction(GameRecording.WearAction(outfit, index));
                    }
                }) : null;
            var preview = new LooksPreview(session.Runtime);
            front?.OpenAtFirstLevel();
            session.Runtime.LoadSceneNow(session.StartIndex);

            // The window's audio output plays the effects from their rendered samples: made here, they are ready
            // before the window needs them.
            effects.GetAwaiter().GetResult();
            if (front is not null)
            {
                RunUpToTitle(session, front.Menu, sounds);
            }

            return new PreparedGame(session, recording, shop, front, preview);
        }
        catch (Exception)
        {
            recording.Keep(context.Error);
            Prune(options, path);
            recording.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Plays the game frames before the title opens over the first level (the preloader's, the level's load,
    /// the frames its HUD settles in), as the window's loop would, so that the window's first picture is the
    /// title. Nothing in them draws. Sounds started in them wait for the audio device, as the window's first
    /// frame's do.
    /// </summary>
    private static void RunUpToTitle(GameSession session, FrontMenu title, AudioService? sounds)
    {
        var runtime = session.Runtime;
        var settings = runtime.Services.Find<PlayerSettings>();
        if (settings is not null)
        {
            runtime.Input.ScreenSize = new Vector2(settings.WindowWidth, settings.WindowHeight);
        }

        if (sounds is { IsOutputOpen: false })
        {
            _ = sounds.OpenOutput();
        }

        title.Poll();
        for (var i = 0; i < TitleFramesAtMost && !title.IsOpen; i++)
        {
            runtime.Frame((float)runtime.Time.TargetFrameTime, draw: false);
            title.Poll();
        }
    }

    private static void RenderEffects(SoundBank bank) =>
        Parallel.ForEach(bank.Clips.Where(c => c.Group == AudioGroup.Effects), c => _ = c.Samples);

    private static int Run(AppOptions options, CommandContext context, PreparedGame game, OpenedWindow? window)
    {
        var (session, recording) = (game.Session, game.Recording);
        using (recording)
        {
            try
            {
                var status = new DesktopHost(new DesktopHostOptions
                {
                    MenuPages = [game.Shop.Page],
                    Front = game.Front?.Menu,
                    Window = window,
                    StartMark = StartupTiming.On ? StartupTiming.Mark : null,
                    ShowcaseView = _ => game.Preview.View(),
                    WatchContent = options.WatchContent,
                    ReloadRequested = () => recording.NoteAction(GameRecording.ReloadAction),
                    EditorEntered = recording.EndForEditing,
                    RestartLevel = runtime =>
                    {
                        recording.NoteAction(GameRecording.RestartAction);
                        PauseRestart.Run(runtime);
                    },
                }).Run(session.Runtime);
                // Quit from the pause menu or the window's close button: the level's coins so far are kept.
                CoinWallet.SaveActive(session.Runtime);
                recording.Finish();
                return status;
            }
            catch (Exception)
            {
                recording.Keep(context.Error);
                throw;
            }
            finally
            {
                Prune(options, recording.Path);
            }
        }
    }

    private static void Prune(AppOptions options, string path)
    {
        if (options.RecordPath is null)
        {
            ReplayFolder.Prune(Path.GetDirectoryName(path)!);
        }
    }

    /// <summary>
    /// The title stands over a game played from the stored level; a level named with <c>--scene</c>, the autopilot
    /// and an input script go straight into play.
    /// </summary>
    private static bool ShowsTitle(AppOptions options) =>
        options.Scene is null && !options.Autopilot && options.InputPath is null;

    /// <summary>A new file in replays/ beside the store; a replays/ that cannot be made is one line.</summary>
    private static string NewRecordingPath(string storePath, string scene)
    {
        try
        {
            var path = ReplayFolder.NewPath(storePath, scene, DateTimeOffset.UtcNow);
            OutputFile.Check(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"the recording: the folder {ReplayFolder.FolderName}/ beside {storePath} cannot be used ({e.Message})");
        }
    }

    /// <summary><c>play --replay PATH</c>: the recording in the window at the pace it was played.</summary>
    private static int ShowReplay(AppOptions options, CommandContext context, string label)
    {
        var recording = ReplayRun.Read(Path.GetFullPath(label, context.CurrentDirectory), label);
        var session = ReplayRun.Compose(recording, options, context.CurrentDirectory, label);
        session.Runtime.LoadSceneNow(session.StartIndex);
        var runner = new ReplayRunner(session.Runtime, recording, GameStateHash.Compute, ReplayRun.HostActions(session.Runtime));
        return new DesktopHost(new DesktopHostOptions { Replay = runner, Title = $"Knife Orbit: replay of {Path.GetFileName(label)}" }).Run(session.Runtime);
    }
}
