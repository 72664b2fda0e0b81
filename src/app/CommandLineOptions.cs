/*
 * Ties each option's spelling and help to a function that reads its text and one that stores the
 * result in AppOptions. The private factories at the end build those pairs, with a third function
 * that makes the command-line library's own option. A command passes its options to AddTo, then
 * the same options to CommandContext.Run, which applies them to the parse result. CheckTogether
 * runs after that, once the values are in AppOptions. A mistake in a value is a UsageException
 * thrown by the reading function, and on the way through the library it becomes a parse error
 * carrying the same message.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace KnifeOrbit.App;

/// <summary>
/// Every option of the command line: its name, help, how its value is read and checked, and where it goes in
/// <see cref="AppOptions"/>. The groups at the end say which commands take which; a new option is one field here
/// and its name in a group or a command's list.
/// </summary>
public sealed class CommandLineOptions
{
    /// <summary>The most game time a headless run may last, in seconds (a little over eleven days).</summary>
    public const double MaxSeconds = 1_000_000;

    /// <summary>
    /// The lists are filled here because a property initializer cannot refer to other instance
    /// properties. Initializers run before this body, so the options already exist.
    /// </summary>
    public CommandLineOptions()
    {
        Game = [Build, Scene, Content, Prefs, Analytics, Reports, Settings, Seed, Autopilot, Input];
        Run = [Seconds, FramesPerSecond, LogFormat, Watch, Record, Replay, Force];
        // Record, Replay and Force are the same objects as in Run, so a command that joined both
        // groups would take them twice.
        Play = [Record, Replay, Force, WatchContent, Edit];
    }

    public BoundOption Build { get; } = Text("--build", "NAME|PATH", "the build to play: builds/NAME.json in the content folder, or a build file (default: game)", (o, v) => o.Build = v);

    public BoundOption Scene { get; } = Text("--scene", "NAME|INDEX", "start in this scene of the build", (o, v) => o.Scene = v);

    public BoundOption Content { get; } = Text("--content", "DIR", "the content folder (default: 'content' found from here upwards)", (o, v) => o.ContentDirectory = v);

    public BoundOption Prefs { get; } = Text("--prefs", "PATH", "the store file (default: prefs.json in the user data folder)", (o, v) => o.PrefsPath = v);

    public BoundOption Analytics { get; } = Text("--analytics", "PATH", "where design events go (default: analytics.jsonl beside the store)", (o, v) => o.AnalyticsPath = v);

    public BoundOption Reports { get; } = Text("--reports", "PATH", "where level reports go (default: reports.jsonl beside the store)", (o, v) => o.ReportsPath = v);

    public BoundOption Settings { get; } = Text("--settings", "PATH", "the player's settings: volumes, window, comfort (default: settings.json beside the store)", (o, v) => o.SettingsPath = v);

    /// <summary>
    /// AllowLeadingSign admits -5 but no spaces, separators or decimals. A number outside the
    /// 32-bit range fails to parse and gets the same message.
    /// </summary>
    public BoundOption Seed { get; } = Value(
        "--seed", "N", "seed of the random source (default: 0 for run, the clock for play)",
        v => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed) ? seed : throw new UsageException("--seed needs a whole number"),
        (o, v) => o.Seed = v);

    public BoundOption Autopilot { get; } = Flag("--autopilot", "let the built-in autopilot play, level after level (in the window too)", o => o.Autopilot = true);

    /// <summary>
    /// CheckCommand plays the levels only when the content check left no problems, and under
    /// --strict warnings count among those.
    /// </summary>
    public BoundOption PlayLevels { get; } = Flag("--play", "also let the autopilot play every level of the build (--build) and print a balance table", o => o.PlayLevels = true);

    public BoundOption Strict { get; } = Flag("--strict", "count warnings as problems: exit 2 if there is any", o => o.Strict = true);

    /// <summary>
    /// What is stored is the Name of the profile found, not the text typed. It stays null when the
    /// option is absent, which CheckTogether relies on and CheckCommand treats like "full".
    /// </summary>
    public BoundOption Profile { get; } = Value(
        "--profile", "full|casual", "with --play: how the autopilot plays, seeing everything at once (full, the default) or like a newcomer to the level (casual)",
        v => KnifeOrbit.Game.Autopilot.AutopilotProfile.Named(v)?.Name ?? throw new UsageException($"--profile is full or casual, not '{v}'"),
        (o, v) => o.Profile = v,
        "full", "casual");

    /// <summary>
    /// NumberStyles.None takes digits alone, so "+5" and " 5" are refused, as are 0 and 1001.
    /// </summary>
    public BoundOption Runs { get; } = Value(
        "--runs", "N", "with --play: plays of each level, each with its own seed; the table then gives the share won and medians (default: 1)",
        v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var runs) && runs is >= 1 and <= 1000
            ? runs : throw new UsageException("--runs needs a whole number of plays from 1 to 1000"),
        (o, v) => o.Runs = v);

    public BoundOption All { get; } = Flag("--all", "reset-progress: forget everything in the store, coins and upgrades too, after asking", o => o.ResetAll = true);

    public BoundOption Yes { get; } = Flag("--yes", "reset-progress --all: do not ask", o => o.AssumeYes = true);

    public BoundOption Input { get; } = Text("--input", "PATH", "scripted input, JSON lines such as {\"t\":0.5,\"pointer\":\"down\",\"x\":640,\"y\":400}", (o, v) => o.InputPath = v);

    public BoundOption Edit { get; } = Flag("--edit", "open the scene (--scene) in the level editor; F2 enters and leaves it in any game", o => o.Edit = true);

    public BoundOption WatchContent { get; } = Flag("--watch-content", "load the scene again whenever a file of the content folder is saved (F5 does it by hand)", o => o.WatchContent = true);

    public BoundOption Record { get; } = Text("--record", "PATH", "record the game into this file (the window records every game, by default into replays/ beside the store)", (o, v) => o.RecordPath = v);

    public BoundOption Replay { get; } = Text("--replay", "PATH", "play a recording back and compare its checkpoints (exit 3 at the first difference)", (o, v) => o.ReplayPath = v);

    public BoundOption Force { get; } = Flag("--force", "replay a recording made from other content", o => o.Force = true);

    /// <summary>
    /// Written as !(s &gt; 0) so that NaN is refused too: NaN parses as a double, and a test for s
    /// &lt;= 0 would let it through.
    /// </summary>
    public BoundOption Seconds { get; } = Value(
        "--seconds", "S", $"seconds of game time to run: at least one frame, at most {MaxSeconds.ToString(CultureInfo.InvariantCulture)}",
        v => !double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0)
            ? throw new UsageException("--seconds needs a number of seconds above 0")
            : s,
        (o, v) => o.Seconds = v);

    /// <summary>
    /// The lower bound of 1 keeps the frame length 1/N defined; 50, for example, gives frames of
    /// 0.02 s.
    /// </summary>
    public BoundOption FramesPerSecond { get; } = Value(
        "--fps", "N", "frames per second; every frame lasts 1/N seconds (default: the target frame rate)",
        v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) && fps is >= 1 and <= 10000
            ? fps : throw new UsageException("--fps needs a whole number of frames per second from 1 to 10000"),
        (o, v) => o.FramesPerSecond = v);

    /// <summary>
    /// The type is written App.LogFormat because plain LogFormat here means this property. The
    /// match is case-sensitive, so "Text" is refused.
    /// </summary>
    public BoundOption LogFormat { get; } = Value(
        "--log-format", "text|jsonl", "how log lines are written (default: text)",
        v => v switch
        {
            "text" => App.LogFormat.Text,
            "jsonl" => App.LogFormat.Jsonl,
            _ => throw new UsageException($"--log-format is text or jsonl, not '{v}'"),
        },
        (o, v) => o.LogFormat = v,
        "text", "jsonl");

    /// <summary>
    /// Each value is parsed to check its form, and the parsed target's Text is kept. AddRange adds
    /// to the list in AppOptions instead of replacing it.
    /// </summary>
    public BoundOption Watch { get; } = Repeated(
        "--watch", "O.C.M", "print a JSON line whenever member M of component C on object O changes (repeatable)",
        v => WatchedTarget.Parse(v).Text,
        (o, v) => o.Watches.AddRange(v));

    /// <summary>The options of every command that plays or reads the game: content, store, seed and input.</summary>
    public IReadOnlyList<BoundOption> Game { get; }

    /// <summary>The options of a headless run.</summary>
    public IReadOnlyList<BoundOption> Run { get; }

    /// <summary>The options of the window besides the game's.</summary>
    public IReadOnlyList<BoundOption> Play { get; }

    /// <summary>Adds <paramref name="options"/> to <paramref name="command"/>.</summary>
    public static Command AddTo(Command command, IEnumerable<BoundOption> options)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(options);
        foreach (var option in options)
        {
            command.Options.Add(option.Option);
        }

        return command;
    }

    /// <summary>
    /// Rules between options, whichever command they are given to. Each option was right on its own, so the message
    /// names both and no usage follows it.
    /// </summary>
    public void CheckTogether(AppOptions options)
    {
        // CommandContext.Finish calls this before the command's own check and before the tests'
        // adjustment, so what that adjustment changes is not checked here. The first broken rule
        // throws, so one message is shown even if several rules are broken.
        ArgumentNullException.ThrowIfNull(options);
        if (options.Autopilot && options.InputPath is not null)
        {
            throw new UsageException("--autopilot and --input both drive the game; give one of them");
        }

        // The test is for null, so even a default spelled out, such as --profile full or --runs 1,
        // needs --play.
        if (!options.PlayLevels && (options.Profile is not null || options.Runs is not null))
        {
            throw new UsageException("--profile and --runs say how --play plays; give --play with them");
        }

        // This comes before the --edit rule, so --edit --replay a --autopilot is reported as a
        // --replay mistake.
        if (options.ReplayPath is not null && (options.Autopilot || options.InputPath is not null || options.RecordPath is not null))
        {
            throw new UsageException("--replay plays a recording's own input; it takes no --autopilot, --input or --record");
        }

        if (options.Edit && (options.ReplayPath is not null || options.Autopilot || options.InputPath is not null))
        {
            throw new UsageException("--edit opens the editor, which the designer drives; it takes no --replay, --autopilot or --input");
        }
    }

    /// <summary>
    /// An empty value, as in --build=, gets the same message as a missing one.
    /// </summary>
    private static TypedBoundOption<string> Text(string name, string helpName, string description, Action<AppOptions, string> apply) =>
        Value(name, helpName, description, v => v.Length > 0 ? v : throw new UsageException($"{name} needs a value"), apply);

    private static TypedBoundOption<T> Value<T>(
        string name, string helpName, string description, Func<string, T> parse, Action<AppOptions, T> apply, params string[] completions)
    {
        // The parse function goes in bare here and again, wrapped by Read, inside Create, so both
        // ways of reading a command line accept the same values. Create is passed uncalled, which
        // leaves the library option unbuilt until it is asked for.
        return new(name, takesValue: true, Create, v => parse(v!), apply);

        object Create()
        {
            // Zero or one token, so that a missing value is this program's own message rather than the next
            // option being taken as the value.
            var option = new Option<T>(name)
            {
                HelpName = helpName,
                Description = description,
                Arity = ArgumentArity.ZeroOrOne,
                CustomParser = r => r.Tokens.Count == 0 ? Fail<T>(r, $"{name} needs a value") : Read(r, r.Tokens[^1].Value, parse),
            };
            if (completions.Length > 0)
            {
                // Clearing first makes the given words replace the library's own suggestions for
                // the type instead of adding to them.
                option.CompletionSources.Clear();
                option.CompletionSources.Add(completions);
            }

            return option;
        }
    }

    private static TypedBoundOption<List<string>> Repeated(string name, string helpName, string description, Func<string, string> parse, Action<AppOptions, List<string>> apply)
    {
        // Every token is read by itself, so two --watch options give a list of two, and each bad
        // one adds its own error. The null stands where Value passes its parser, since parse here
        // yields one string and not the list.
        return new(name, takesValue: true, () => new Option<List<string>>(name)
        {
            HelpName = helpName,
            Description = description,
            Arity = ArgumentArity.ZeroOrMore,
            CustomParser = r => r.Tokens.Count == 0 ? Fail<List<string>>(r, $"{name} needs a value") : [.. r.Tokens.Select(t => Read(r, t.Value, parse))],
        }, null, apply);
    }

    /// <summary>
    /// The value is ignored when applying, so apply must be called only for a flag that was given.
    /// </summary>
    private static TypedBoundOption<bool> Flag(string name, string description, Action<AppOptions> apply) =>
        new(name, takesValue: false, () => new Option<bool>(name) { Description = description, Arity = ArgumentArity.Zero }, _ => true, (o, _) => apply(o));

    /// <summary>
    /// Only a UsageException becomes a parse error; any other exception passes through.
    /// </summary>
    private static T Read<T>(ArgumentResult result, string text, Func<string, T> parse)
    {
        try
        {
            return parse(text);
        }
        catch (UsageException e)
        {
            return Fail<T>(result, e.Message);
        }
    }

    /// <summary>
    /// The default returned is only a filler: CommandLine throws on a result with errors before any
    /// option is applied, so it does not reach AppOptions.
    /// </summary>
    private static T Fail<T>(ArgumentResult result, string message)
    {
        result.AddError(message);
        return default!;
    }
}
