/*
 * Plays the levels of a build with an autopilot and sums the outcomes up in a table. The first
 * process reads no share from its environment, so it either plays everything itself or starts
 * workers, each of which finds its share there and only prints lines. Both ways yield the same
 * tab-separated text, which one parser turns into plays and problems, so writer and parser must
 * agree on the cells. All processes must also see the same build, run count and seed, because each
 * works out its share by numbering the plays in the same order.
 */
using System.Diagnostics;
using System.Globalization;
using KnifeOrbit.Game.Autopilot;

namespace KnifeOrbit.App.Commands;

/// <summary>
/// <c>check --play --profile P --runs N</c>: the autopilot of that profile plays every level of the build N times,
/// each play with its own seed (the game's and the bot's), and a table gives per level the share won, the median
/// time of the wins and the median hit points left. The plays are shared out among worker processes of this
/// program, one per core, because a level's update lists are per process; each worker prints its plays as lines
/// that the first process gathers.
/// </summary>
internal static class ProfilePlay
{
    /// <summary>Game time a level may take before a play counts as not finished.</summary>
    public const double TimeLimit = 120;

    /// <summary>Set in a worker's environment to "K/M": play the K-th of every M plays and print them.</summary>
    public const string ShareVariable = "KNIFE_ORBIT_PLAY_SHARE";

    /// <summary>
    /// First cell of a printed line: a play line has five cells, a problem line two, and the parser
    /// checks both counts.
    /// </summary>
    private const string PlayLine = "play";
    private const string ProblemLine = "problem";

    public static List<string> Run(AppOptions options, TextWriter output, string currentDirectory)
    {
        // A worker takes this branch and returns before the table is made. Without it each worker
        // would start workers of its own.
        var share = Environment.GetEnvironmentVariable(ShareVariable);
        if (share is not null && TryShare(share, out var k, out var m))
        {
            return PlayShare(options, output, currentDirectory, k, m);
        }

        // Workers are started by running the current executable again, which is this program only
        // when its assembly is the entry assembly. Under another host, such as a test runner,
        // everything is played in this process.
        var ours = typeof(ProfilePlay).Assembly == System.Reflection.Assembly.GetEntryAssembly();
        return Run(options, output, currentDirectory, ours ? Environment.ProcessorCount : 1);
    }

    /// <summary>Plays the table with the given number of worker processes (1: all here, in this process).</summary>
    public static List<string> Run(AppOptions options, TextWriter output, string currentDirectory, int workers)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        var library = GameSetup.OpenContent(options, currentDirectory);
        var build = GameSetup.OpenBuild(library, options, currentDirectory);
        var runs = options.Runs ?? 1;
        // Scene 0 is not counted as a level; levels are the scene indices from 1 up.
        var levels = build.ScenePaths.Count - 1;
        // More workers than plays would leave some with nothing to do.
        workers = Math.Clamp(workers, 1, levels * runs);
        var lines = new List<string>();
        if (workers == 1)
        {
            // The plays go through text here too, so one process and many are parsed alike.
            var writer = new StringWriter(CultureInfo.InvariantCulture);
            lines.AddRange(PlayShare(options, writer, currentDirectory, 0, 1));
            lines.AddRange(writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        else
        {
            lines.AddRange(Workers(options, library.Folder.Root, currentDirectory, workers));
        }

        var plays = new List<(int Level, string Result, double Seconds, int HitPoints)>();
        var problems = new List<string>();
        foreach (var line in lines)
        {
            // The text was split at line feeds only, so a carriage return may still end the line
            // and would spoil the last cell.
            var cells = line.TrimEnd('\r').Split('\t');
            if (cells[0] == PlayLine && cells.Length == 5)
            {
                plays.Add((int.Parse(cells[1], CultureInfo.InvariantCulture), cells[2], double.Parse(cells[3], CultureInfo.InvariantCulture), int.Parse(cells[4], CultureInfo.InvariantCulture)));
            }
            else if (cells[0] == ProblemLine && cells.Length == 2)
            {
                problems.Add(cells[1]);
            }
            else if (line.StartsWith("check:", StringComparison.Ordinal) is false && line.Trim().Length > 0 && !line.StartsWith(PlayLine, StringComparison.Ordinal))
            {
                problems.Add($"check --play: a worker said: {line.Trim()}");
            }
        }

        var table = new ProgressTable(
            ("level", false), ("runs", true), ("won", true), ("win rate", true), ("median time (s)", true), ("median hit points", true));
        for (var level = 1; level <= levels; level++)
        {
            var mine = plays.Where(p => p.Level == level).ToList();
            var won = mine.Where(p => p.Result == "won").ToList();
            // A worker that died early is noticed here, by its missing plays.
            if (mine.Count < runs)
            {
                problems.Add($"{build.ScenePaths[level]}: $: {runs - mine.Count} of {runs} plays did not report back");
            }

            // The win rate is taken over the plays that reported, not over the runs asked for.
            // Times count wins only, hit points count lost plays too.
            table.Add(
                build.SceneNames[level],
                Number(mine.Count),
                Number(won.Count),
                mine.Count == 0 ? "-" : $"{(100.0 * won.Count / mine.Count).ToString("0", CultureInfo.InvariantCulture)} %",
                won.Count == 0 ? "-" : Median(won.Select(p => p.Seconds)).ToString("0.0", CultureInfo.InvariantCulture),
                mine.Count == 0 ? "-" : Median(mine.Select(p => (double)p.HitPoints)).ToString("0.#", CultureInfo.InvariantCulture));
        }

        output.WriteLine($"profile {options.Profile ?? AutopilotProfile.Full.Name}, {runs} run{(runs == 1 ? "" : "s")} per level, at most {TimeLimit.ToString(CultureInfo.InvariantCulture)} s of game time each");
        table.WriteTo(output);
        // The same problem logged in several runs of a level is listed once.
        return problems.Distinct().ToList();
    }

    /// <summary>The seed of one play: the given seed (0 by default) plus the run's number.</summary>
    public static int SeedOf(AppOptions options, int run) => unchecked((options?.Seed ?? 0) + run);

    /// <summary>
    /// Gives the middle value, or the mean of the two middle ones: 3, 1, 2 gives 2 and 4, 1, 3, 2
    /// gives 2.5. Empty input gives NaN, so callers check the count first.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        if (sorted.Count == 0)
        {
            return double.NaN;
        }

        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>
    /// Plays the jobs whose number leaves remainder k when divided by m. With 3 levels, 2 runs and
    /// m = 4, jobs 0 to 5 exist and worker 1 plays job 1 (first run, level 2) and job 5 (second
    /// run, level 3).
    /// </summary>
    private static List<string> PlayShare(AppOptions options, TextWriter output, string currentDirectory, int k, int m)
    {
        var library = GameSetup.OpenContent(options, currentDirectory);
        var build = GameSetup.OpenBuild(library, options, currentDirectory);
        var profile = AutopilotProfile.Named(options.Profile ?? AutopilotProfile.Full.Name) ?? AutopilotProfile.Full;
        var runs = options.Runs ?? 1;
        var job = 0;
        for (var run = 0; run < runs; run++)
        {
            // The job number advances in the loop header, so skipped plays are counted as well.
            for (var level = 1; level < build.ScenePaths.Count; level++, job++)
            {
                if (job % m != k)
                {
                    continue;
                }

                // The seed depends on the run alone, so the number of workers does not change the
                // seed a play gets.
                var seed = SeedOf(options, run);
                var one = new AppOptions { Build = options.Build, ContentDirectory = options.ContentDirectory, Seed = seed };
                one.ComponentAssemblies.AddRange(options.ComponentAssemblies);
                var outcome = LevelPlaythrough.Play(one, currentDirectory, level, TimeLimit, runtime => new Game.Autopilot.Autopilot(runtime, profile, seed));
                output.WriteLine(string.Join('\t', PlayLine, Number(level), outcome.Result, outcome.Seconds.ToString("0.###", CultureInfo.InvariantCulture), Number(outcome.HitPoints)));
                foreach (var problem in outcome.Problems)
                {
                    // A tab inside the message would add a cell and the parser would no longer
                    // take this for a problem line.
                    output.WriteLine($"{ProblemLine}\t{build.ScenePaths[level]}: $: logged {problem.Replace('\t', ' ')}");
                }
            }
        }

        return [];
    }

    /// <summary>
    /// Starts all workers before waiting for any, so that they play side by side.
    /// </summary>
    private static List<string> Workers(AppOptions options, string contentRoot, string currentDirectory, int workers)
    {
        var (file, prefix) = Self();
        var processes = new List<(Process Process, Task<string> Output)>();
        for (var k = 0; k < workers; k++)
        {
            var start = new ProcessStartInfo(file)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = currentDirectory,
            };
            // The runtime host needs the assembly path ahead of the program's own arguments.
            foreach (var a in prefix)
            {
                start.ArgumentList.Add(a);
            }

            // Runs and seed are passed whole, not divided; the share variable alone picks the
            // plays.
            foreach (var a in new[] { "check", "--play", "--content", contentRoot, "--build", options.Build, "--profile", options.Profile ?? AutopilotProfile.Full.Name,
                "--runs", Number(options.Runs ?? 1), "--seed", Number(options.Seed ?? 0) })
            {
                start.ArgumentList.Add(a);
            }

            start.Environment[ShareVariable] = $"{Number(k)}/{Number(workers)}";
            var process = Process.Start(start) ?? throw new InvalidOperationException($"check --play: could not start the worker '{file}'");
            // Both streams are read from the start, because a worker blocks once a pipe nobody
            // reads is full. The error text is discarded.
            _ = process.StandardError.ReadToEndAsync();
            processes.Add((process, process.StandardOutput.ReadToEndAsync()));
        }

        var lines = new List<string>();
        foreach (var (process, text) in processes)
        {
            // Waits until this worker closes its output. Lines arrive grouped by worker, which is
            // harmless as the table picks them by level.
            lines.AddRange(text.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            process.WaitForExit();
            process.Dispose();
        }

        return lines;
    }

    /// <summary>How to start this program again: its own executable, or the runtime host with its assembly.</summary>
    private static (string File, string[] Prefix) Self()
    {
        var path = Environment.ProcessPath ?? throw new InvalidOperationException("check --play: the program's own path is unknown");
        // Started as "dotnet app.dll", the process path is the host, so the assembly must be named
        // too.
        return Path.GetFileNameWithoutExtension(path) == "dotnet" ? (path, [typeof(ProfilePlay).Assembly.Location]) : (path, []);
    }

    /// <summary>
    /// Accepts "0/4" to "3/4" but not "4/4", signs or spaces. Requiring m of at least 1 keeps the
    /// remainder in PlayShare from dividing by zero.
    /// </summary>
    private static bool TryShare(string text, out int k, out int m)
    {
        k = 0;
        m = 1;
        var parts = text.Split('/');
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out k)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out m) && m >= 1 && k < m;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
