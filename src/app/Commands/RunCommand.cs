using System.CommandLine;
using System.Globalization;
using KnifeOrbit.App.Replays;
using KnifeOrbit.Platform.Audio;

namespace KnifeOrbit.App.Commands;

/// <summary><c>run</c>: the game without a window, for <c>--seconds</c> of game time at a fixed frame time.</summary>
public static class RunCommand
{
    public static Command Create(CommandContext context)
    {
        var direct = Direct(context);
        var command = CommandLineOptions.AddTo(new Command("run", "run without a window for --seconds of game time; needs --seconds"), direct.Options);
        command.SetAction(r => context.Run(r, direct));
        return command;
    }

    internal static DirectCommand Direct(CommandContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return new(AppCommand.Run, [.. context.Options.Game, .. context.Options.Run], o => Run(o, context.Output, context.Error, context.CurrentDirectory), CheckOptions);
    }

    public static int Run(AppOptions options, TextWriter output, TextWriter error, string currentDirectory)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (options.ReplayPath is not null)
        {
            return ReplayRun.Run(options, output, error, currentDirectory);
        }

        var watches = new List<Watch>(options.Watches.Count);
        foreach (var w in options.Watches)
        {
            watches.Add(new Watch(w));
        }

        var recordPath = options.RecordPath is { } given ? Path.GetFullPath(given, currentDirectory) : null;
        RunFiles.For(options, currentDirectory, recordPath).Check();

        // Unless --fps names one, a frame lasts one frame at the runtime's target rate, as in the window (the
        // project's, until a component asks for another); a run too short for one frame at the project's rate is
        // refused before anything is composed. The content opened for that is the one the game is composed of.
        var library = GameSetup.OpenContent(options, currentDirectory);
        CheckLength(options.Seconds ?? 0, options.FramesPerSecond ?? library.Project.TargetFrameRate);
        var session = GameSetup.Compose(options, output, currentDirectory, library);
        StartupTiming.Mark("game composed");
        var runtime = session.Runtime;
        if (options.LogFormat == LogFormat.Jsonl)
        {
            runtime.Scenes.SceneActivated += (name, index) => output.WriteLine(
                $"{{\"t\":{JsonValue.Time(runtime.Time.NowPrecise)},\"frame\":{runtime.Time.FrameCount},\"scene\":{JsonValue.String(name)},\"buildIndex\":{index}}}");
            if (runtime.Services.Find<AudioService>() is { } audio)
            {
                audio.SoundPlayed += new SoundLineWriter(output, runtime.Time).Write;
            }
        }

        using var recording = recordPath is not null ? GameRecording.Start(session, options, recordPath) : null;
        runtime.LoadSceneNow(session.StartIndex);

        var host = new HeadlessHost(options.Seconds ?? 0, options.FramesPerSecond);
        if (StartupTiming.On)
        {
            host.FrameEnded += r =>
            {
                if (r.Time.FrameCount == 1)
                {
                    StartupTiming.Mark("first frame done");
                }
            };
        }
        if (watches.Count > 0)
        {
            // Checked after the first frame, when the start scene has made what it makes at its start.
            var check = new WatchCheck(runtime, session.Library, session.Build);
            host.FrameEnded += r =>
            {
                foreach (var w in watches)
                {
                    if (r.Time.FrameCount == 1)
                    {
                        check.Check(w.Target);
                    }

                    w.Poll(r, output);
                }
            };
        }

        int status;
        try
        {
            status = host.Run(runtime);
        }
        catch (Exception) when (recording is not null)
        {
            recording.Keep(error);
            throw;
        }

        if (host.Failure is { } failure)
        {
            error.WriteLine(failure.Message);
        }

        // The end of a run is a close: the level's coins so far are kept.
        Game.Economy.CoinWallet.SaveActive(runtime);
        recording?.Finish();
        return status;
    }

    private static void CheckOptions(AppOptions options)
    {
        if (options.Seconds is null && options.ReplayPath is null)
        {
            throw new UsageException("run needs --seconds");
        }
    }

    private static void CheckLength(double seconds, int framesPerSecond)
    {
        if (seconds > CommandLineOptions.MaxSeconds)
        {
            throw new UsageException(
                string.Create(CultureInfo.InvariantCulture, $"--seconds {seconds} is longer than a run may last, {CommandLineOptions.MaxSeconds} seconds"));
        }

        if (seconds * framesPerSecond < 1 - 1e-6)
        {
            var fps = framesPerSecond.ToString(CultureInfo.InvariantCulture);
            throw new UsageException($"--seconds {seconds.ToString(CultureInfo.InvariantCulture)} is shorter than one frame (1/{fps} s at --fps {fps})");
        }
    }
}
