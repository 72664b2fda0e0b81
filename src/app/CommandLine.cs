using System.Globalization;

namespace KnifeOrbit.App;

/// <summary>Parses <c>[command] [options]</c> into <see cref="AppOptions"/>.</summary>
public static class CommandLine
{
    public const string Usage = """
        usage: knife-orbit [command] [options]

        commands:
          play                 open the game window at build index 0 of the build (the default)
          run                  run without a window; needs --seconds
          stats                print the stored counters per level
          reset-progress       delete the level-order keys, so that a new launch starts at the first level
          format               rewrite every file of the content folder in the one layout of content files
          check                load every scene of every build and report each problem; exit 2 if there is any

        options:
          --build NAME|PATH    the build to play: builds/NAME.json in the content folder, or a build file (default: game)
          --scene NAME|INDEX   start in this scene of the build
          --content DIR        the content folder (default: 'content' found from here upwards)
          --prefs PATH         the store file (default: $XDG_DATA_HOME/knife-orbit/prefs.json)
          --analytics PATH     where design events go (default: analytics.jsonl beside the store)
          --reports PATH       where level reports go (default: reports.jsonl beside the store)
          --seed N             seed of the random source
          --autopilot          let the built-in autopilot play (in the window too)
          --input PATH         scripted input, JSON lines such as {"t":0.5,"pointer":"down","x":640,"y":400}

        options of check:
          --play               also let the autopilot play every level of the build (--build) and print a balance table

        options of run:
          --seconds S          seconds of game time to run
          --fps N              frames per second; every frame lasts 1/N seconds (default: 60)
          --log-format F       text or jsonl (default: text)
          --watch O.C.M        print a JSON line whenever member M of component C on object O changes (repeatable)
        """;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        var i = 0;
        if (args.Count > 0 && !args[0].StartsWith('-'))
        {
            options.Command = args[0] switch
            {
                "play" => AppCommand.Play,
                "run" => AppCommand.Run,
                "stats" => AppCommand.Stats,
                "reset-progress" => AppCommand.ResetProgress,
                "format" => AppCommand.Format,
                "check" => AppCommand.Check,
                _ => throw new UsageException($"unknown command '{args[0]}'"),
            };
            i = 1;
        }

        var runOnly = new List<string>();
        var checkOnly = new List<string>();
        for (; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string Value()
            {
                if (inlineValue is not null)
                {
                    return inlineValue;
                }

                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                {
                    throw new UsageException($"{arg} needs a value");
                }

                return args[++i];
            }

            switch (arg)
            {
                case "--build":
                    options.Build = NonEmpty(arg, Value());
                    break;
                case "--scene":
                    options.Scene = NonEmpty(arg, Value());
                    break;
                case "--content":
                    options.ContentDirectory = NonEmpty(arg, Value());
                    break;
                case "--prefs":
                    options.PrefsPath = NonEmpty(arg, Value());
                    break;
                case "--analytics":
                    options.AnalyticsPath = NonEmpty(arg, Value());
                    break;
                case "--reports":
                    options.ReportsPath = NonEmpty(arg, Value());
                    break;
                case "--seed":
                    options.Seed = int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
                        ? seed : throw new UsageException("--seed needs a whole number");
                    break;
                case "--seconds":
                    runOnly.Add(arg);
                    options.Seconds = double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)
                        ? s : throw new UsageException("--seconds needs a number of seconds above 0");
                    break;
                case "--fps":
                    runOnly.Add(arg);
                    options.FramesPerSecond = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var fps) && fps is >= 1 and <= 10000
                        ? fps : throw new UsageException("--fps needs a whole number of frames per second from 1 to 10000");
                    break;
                case "--input":
                    options.InputPath = NonEmpty(arg, Value());
                    break;
                case "--autopilot":
                    if (inlineValue is not null)
                    {
                        throw new UsageException("--autopilot takes no value");
                    }

                    options.Autopilot = true;
                    break;
                case "--play":
                    if (inlineValue is not null)
                    {
                        throw new UsageException("--play takes no value");
                    }

                    checkOnly.Add(arg);
                    options.PlayLevels = true;
                    break;
                case "--log-format":
                    runOnly.Add(arg);
                    options.LogFormat = Value() switch
                    {
                        "text" => LogFormat.Text,
                        "jsonl" => LogFormat.Jsonl,
                        var other => throw new UsageException($"--log-format is text or jsonl, not '{other}'"),
                    };
                    break;
                case "--watch":
                    runOnly.Add(arg);
                    var watch = Value();
                    WatchSpec.Parse(watch);
                    options.Watches.Add(watch);
                    break;
                default:
                    throw new UsageException(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }

        if (options.Command == AppCommand.Run && options.Seconds is null)
        {
            throw new UsageException("run needs --seconds");
        }

        if (options.Command != AppCommand.Run && runOnly.Count > 0)
        {
            throw new UsageException($"{runOnly[0]} is an option of run");
        }

        if (options.Command != AppCommand.Check && checkOnly.Count > 0)
        {
            throw new UsageException($"{checkOnly[0]} is an option of check");
        }

        return options;
    }

    private static string NonEmpty(string option, string value) =>
        value.Length > 0 ? value : throw new UsageException($"{option} needs a value");
}
