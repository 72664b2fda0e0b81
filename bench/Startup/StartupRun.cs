using System.Diagnostics;
using System.Globalization;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Bench.Startup;

/// <summary>
/// Times the start from the outside: published, self-contained builds of the game, of an empty program and of a
/// bare window program that shows one picture (both in this folder), launched in interleaved rounds. Each time
/// runs from just before the process is started to the line on its standard error that marks the moment: the
/// empty program's first line, the bare window's "first picture", the game window's first picture on its title
/// and a headless <c>run</c>'s first frame (the game's start-up timing lines, which also say where the time
/// inside the game went). Rounds rotate the order of the four, so no program always goes first.
/// <c>--also DIR</c> adds the game published in DIR (an older build, say) to the same rounds.
/// Run it under a display (xvfb-run) for the window programs.
/// Usage: <c>startup [--rounds N] [--out DIR] [--no-publish] [--also DIR]</c>.
/// </summary>
internal static class StartupRun
{
    private const int TimeoutMs = 60_000;

    public static int Run(string[] args)
    {
        var rounds = 10;
        var publish = true;
        string? also = null;
        var content = ContentFolder.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the benchmark");
        var repo = Path.GetDirectoryName(content)!;
        var output = Path.Combine(repo, "bench", "bin", "startup");
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds" when i + 1 < args.Length: rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--out" when i + 1 < args.Length: output = Path.GetFullPath(args[++i]); break;
                case "--no-publish": publish = false; break;
                case "--also" when i + 1 < args.Length: also = Path.Combine(Path.GetFullPath(args[++i]), "knife-orbit"); break;
                default: Console.Error.WriteLine($"startup: unknown option {args[i]}"); return 2;
            }
        }

        var game = Path.Combine(output, "game", "knife-orbit");
        var empty = Path.Combine(output, "empty", "EmptyApp");
        var bare = Path.Combine(output, "bare", "BareWindow");
        if (publish)
        {
            foreach (var (project, folder) in new[]
            {
                (Path.Combine(repo, "src", "app"), "game"),
                (Path.Combine(repo, "bench", "Startup", "EmptyApp"), "empty"),
                (Path.Combine(repo, "bench", "Startup", "BareWindow"), "bare"),
            })
            {
                Console.WriteLine($"publishing {project}");
                var status = Wait(Process.Start("dotnet", ["publish", project, "-c", "Release", "-o", Path.Combine(output, folder), "-nologo", "-v", "q"]));
                if (status != 0)
                {
                    Console.Error.WriteLine($"startup: publishing {project} failed ({status})");
                    return 1;
                }
            }
        }

        var scratch = Path.Combine(Path.GetTempPath(), "knife-orbit-startup", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        var launches = new List<Launch>
        {
            new("empty", empty, [], "started"),
            new("bare window", bare, [], "first picture"),
            new("game window", game, ["play", .. Files(scratch)], "timing: first picture"),
            new("game run", game, ["run", "--seconds", "0.05", .. Files(scratch)], "timing: first frame done"),
        };
        if (also is not null)
        {
            launches.Add(new("also window", also, ["play", .. Files(scratch)], "timing: first picture"));
            launches.Add(new("also run", also, ["run", "--seconds", "0.05", .. Files(scratch)], "timing: first frame done"));
        }

        var times = launches.Select(_ => new List<double>()).ToArray();
        var marks = new Dictionary<string, List<double>>();
        try
        {
            Console.WriteLine($"{"round",5} {string.Join(" ", launches.Select(l => $"{l.Name,12}"))}");
            for (var r = 0; r < rounds; r++)
            {
                var row = new double[launches.Count];
                for (var k = 0; k < launches.Count; k++)
                {
                    var which = (k + r) % launches.Count;
                    var (ms, lines) = Time(launches[which], scratch);
                    row[which] = ms;
                    times[which].Add(ms);
                    foreach (var (what, at) in lines)
                    {
                        var key = $"{launches[which].Name}: {what}";
                        if (!marks.TryGetValue(key, out var list))
                        {
                            marks[key] = list = [];
                        }

                        list.Add(at);
                    }
                }

                Console.WriteLine($"{r + 1,5} {string.Join(" ", row.Select(ms => string.Create(CultureInfo.InvariantCulture, $"{ms,12:F1}")))}");
            }
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }

        Console.WriteLine();
        Console.WriteLine($"{"ms from launch; ratios per round",-34} {"min",8} {"median",8} {"max",8}");
        for (var k = 0; k < launches.Count; k++)
        {
            Summary(launches[k].Name, times[k]);
        }

        Summary("game window / bare window", Ratios(times[2], times[1]));
        Summary("game run / empty", Ratios(times[3], times[0]));
        if (also is not null)
        {
            Summary("also window / bare window", Ratios(times[4], times[1]));
            Summary("also run / empty", Ratios(times[5], times[0]));
            Summary("game window / also window", Ratios(times[2], times[4]));
            Summary("game run / also run", Ratios(times[3], times[5]));
        }

        Console.WriteLine();
        Console.WriteLine("inside the game, ms since its first line of code:");
        foreach (var (key, list) in marks)
        {
            Summary(key, list);
        }

        return 0;
    }

    private static string[] Files(string scratch) =>
    [
        "--prefs", Path.Combine(scratch, "prefs.json"), "--settings", Path.Combine(scratch, "settings.json"),
        "--analytics", Path.Combine(scratch, "analytics.jsonl"), "--reports", Path.Combine(scratch, "reports.jsonl"),
    ];

    private static List<double> Ratios(List<double> a, List<double> b) => [.. a.Zip(b, (x, y) => x / y)];

    private static void Summary(string name, List<double> values)
    {
        var sorted = values.Order().ToList();
        var median = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-34} {sorted[0],8:F2} {median,8:F2} {sorted[^1],8:F2}"));
    }

    /// <summary>Milliseconds from just before the start to the marking line, and the game's timing lines.</summary>
    private static (double Ms, List<(string What, double At)> Lines) Time(Launch launch, string scratch)
    {
        foreach (var file in Directory.GetFiles(scratch))
        {
            File.Delete(file);
        }

        // Each program starts in its own folder, so that a game finds the content published with it.
        var info = new ProcessStartInfo(launch.Path)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(launch.Path)!,
        };
        foreach (var a in launch.Args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["KNIFE_ORBIT_TIMING"] = "1";
        var lines = new List<(string, double)>();
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{launch.Path} did not start");
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        double? ms = null;
        while (process.StandardError.ReadLine() is { } line)
        {
            if (ms is null && line.StartsWith(launch.Mark, StringComparison.Ordinal))
            {
                ms = watch.Elapsed.TotalMilliseconds;
            }

            if (line.StartsWith("timing: ", StringComparison.Ordinal) && line.LastIndexOf(" at ", StringComparison.Ordinal) is var at and > 0
                && double.TryParse(line[(at + 4)..].Replace(" ms", "", StringComparison.Ordinal), CultureInfo.InvariantCulture, out var inside))
            {
                lines.Add((line[8..at].Split(" loaded in ")[0], inside));
            }

            if (ms is not null)
            {
                break;
            }
        }

        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit(TimeoutMs);
        return ms is { } found ? (found, lines) : throw new InvalidOperationException($"{launch.Name} ended without the line '{launch.Mark}'");
    }

    private static int Wait(Process? process)
    {
        if (process is null)
        {
            return -1;
        }

        process.WaitForExit();
        return process.ExitCode;
    }

    private sealed record Launch(string Name, string Path, string[] Args, string Mark);
}
