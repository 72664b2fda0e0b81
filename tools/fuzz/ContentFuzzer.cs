/*
 * Runs the game on damaged input chosen by seed and reports how each case ended. Run plays each
 * scene clean to learn which errors it logs anyway, then calls Case once per seed, keeps one
 * example of each distinct failure and prints the totals. Case mutates a content file or hands
 * over to OutputCase or SettingsCase, and all of them go through Play, which runs PlayNow on a
 * separate thread with a time limit. The outcome travels in the FuzzCase, while the error lines
 * come back as a set to compare with the baseline. Cases share one working folder, so they must
 * run one after another.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using KnifeOrbit.App;
using KnifeOrbit.App.Commands;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Fuzz;

/// <summary>
/// Copies the content folder once, then for each case mutates one of its files, runs the game headless on a
/// scene in process as <c>run</c> does, classifies what happened and puts the file back. One case in ten points
/// an output (the recording, analytics, reports, the store or the settings) at a hostile path instead, and one
/// in ten mutates the settings file. A case that does not finish within the watchdog's time is a hang: it is
/// saved and the run stops, since the stuck thread cannot be taken back.
/// </summary>
internal sealed partial class ContentFuzzer : IDisposable
{
    private readonly string work;
    private readonly string content;
    /// <summary>
    /// A small JSON file beside the content folder, not in it, which is handed to the mutator as a
    /// place outside the content.
    /// </summary>
    private readonly string outside;
    private readonly string found;
    private readonly double seconds;
    private readonly bool autopilot;
    private readonly TimeSpan timeout;
    private readonly List<string> files;
    private readonly List<(string Build, int Index, string Scene)> scenes = [];
    /// <summary>
    /// The error lines each scene logs without a mutation, by build and scene index. Run must fill
    /// it before the first case, since the cases look their scene up here.
    /// </summary>
    private readonly Dictionary<(string, int), HashSet<string>> baseline = [];
    /// <summary>
    /// The first case seen for each key that Keep makes; later cases with the same key are counted
    /// but not stored.
    /// </summary>
    private readonly Dictionary<string, FuzzCase> distinct = new(StringComparer.Ordinal);

    public ContentFuzzer(string source, double seconds, TimeSpan timeout, string found, bool autopilot)
    {
        this.seconds = seconds;
        this.autopilot = autopilot;
        this.timeout = timeout;
        this.found = found;
        // The new GUID gives each fuzzer its own folder, so two running at once do not touch each
        // other's files.
        work = Path.Combine(Path.GetTempPath(), "knife-orbit-fuzz", Guid.NewGuid().ToString("N"));
        content = Path.Combine(work, "content");
        Copy(source, content);
        outside = Path.Combine(work, "outside.json");
        File.WriteAllText(outside, """{ "objects": [] }""");
        // Sorted by ordinal, because a seed picks from this list and the order in which a file
        // system lists files is not fixed. Adding or removing a content file can still change what
        // a seed picks.
        files = [.. Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}schemas{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)];
        var library = new ContentLibrary(new ContentFolder(content), GameSetup.CreateRegistry());
        foreach (var build in new[] { "game", "demos" })
        {
            var b = library.LoadBuild(build);
            for (var i = 0; i < b.ScenePaths.Count; i++)
            {
                scenes.Add((build, i, b.ScenePaths[i]));
            }
        }
    }

    /// <summary>
    /// Returns 0 only if every case was Played or LoadErrorOneLine: a load error told in one line
    /// is an accepted answer to bad content. A clean scene that cannot be played ends the run with
    /// 1 before any case is tried.
    /// </summary>
    public int Run(ulong firstSeed, int count, TextWriter report)
    {
        // What each scene logs unmutated is not a failure of a mutation.
        foreach (var (build, index, _) in scenes)
        {
            var clean = new FuzzCase(0, "", "none", build, index);
            var errors = Play(clean);
            // A clean scene may log errors while it plays; they become its baseline. Failing to
            // load, hanging or throwing is not accepted.
            if (clean.Outcome != Outcome.Played && clean.Outcome != Outcome.ErrorDuringPlay)
            {
                report.WriteLine($"the unmutated scene {build} #{index} fails: {clean.Detail}");
                return 1;
            }

            baseline[(build, index)] = errors;
        }

        var counts = new Dictionary<Outcome, int>();
        var byGroup = new Dictionary<(string, Outcome), int>();
        var clock = Stopwatch.StartNew();
        for (var n = 0; n < count; n++)
        {
            // Seeds follow one another from firstSeed, so a single case can be repeated by
            // starting at its seed with a count of 1.
            var c = Case(firstSeed + (ulong)n);
            counts[c.Outcome] = counts.GetValueOrDefault(c.Outcome) + 1;
            // File holds an option name such as "--record" for an output case and "settings.json"
            // for a settings case; otherwise it is a path relative to the content folder.
            var group = c.File.StartsWith("--", StringComparison.Ordinal) ? "output paths" : c.File == "settings.json" ? "settings file" : "content files";
            byGroup[(group, c.Outcome)] = byGroup.GetValueOrDefault((group, c.Outcome)) + 1;
            if (c.Outcome is not (Outcome.Played or Outcome.LoadErrorOneLine))
            {
                Keep(c);
            }

            if (c.Outcome == Outcome.Hang)
            {
                // The break leaves only the loop, so the hang is already counted and kept, and the
                // totals are still printed.
                report.WriteLine($"hang: seed {c.Seed}, {c.File}: {c.Mutation}; stopping");
                break;
            }

            if ((n + 1) % 500 == 0)
            {
                report.WriteLine($"{n + 1} cases, {(n + 1) / clock.Elapsed.TotalSeconds:0.0} a second");
            }
        }

        report.WriteLine($"{counts.Values.Sum()} cases in {clock.Elapsed.TotalSeconds:0} s, from seed {firstSeed}");
        foreach (var outcome in Enum.GetValues<Outcome>())
        {
            report.WriteLine($"  {outcome,-20} {counts.GetValueOrDefault(outcome)}");
        }

        report.WriteLine($"  {"by kind of case",-20} {string.Join(" ", Enum.GetValues<Outcome>().Select(o => o.ToString()))}");
        foreach (var group in new[] { "content files", "output paths", "settings file" })
        {
            // Each count is padded to the length of its outcome's name, so the numbers line up
            // under the header line above.
            report.WriteLine($"  {group,-20} {string.Join(" ", Enum.GetValues<Outcome>().Select(o => byGroup.GetValueOrDefault((group, o)).ToString(CultureInfo.InvariantCulture).PadLeft(o.ToString().Length)))}");
        }

        foreach (var (key, c) in distinct.OrderBy(p => p.Value.Outcome).ThenBy(p => p.Key, StringComparer.Ordinal))
        {
            report.WriteLine($"  {c.Outcome}: seed {c.Seed}, {c.File} ({c.Mutation}), {c.Build} #{c.SceneIndex}: {key}");
        }

        return counts.Keys.Any(o => o is not (Outcome.Played or Outcome.LoadErrorOneLine)) ? 1 : 0;
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error is left behind, and the result
        // of the run stands.
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private FuzzCase Case(ulong seed)
    {
        // A stream of its own picks the kind of case, so a content case is the same for a seed as it always was.
        switch (new FuzzRandom(seed ^ 0x9E3779B97F4A7C15).Below(10))
        {
            case 0:
                return OutputCase(seed);
            case 1:
                return SettingsCase(seed);
        }

        // The draws come in a fixed order: file, mutation, then scene. Adding or moving a draw
        // changes what existing seeds produce.
        var random = new FuzzRandom(seed);
        var file = random.Pick(files);
        // Written with forward slashes so that it can be compared with the scene paths below on
        // any platform.
        var relative = Path.GetRelativePath(content, file).Replace('\\', '/');
        var original = File.ReadAllBytes(file);
        var mutation = Mutator.Mutate(file, random, outside);
        var own = scenes.FindIndex(s => s.Scene == relative);
        // A damaged scene file is best seen by playing that scene, so its own scene is favoured by
        // the Chance draw. For other files FindIndex gives -1, no Chance draw is made and a scene
        // is picked from the whole list.
        var (build, index, _) = own >= 0 && random.Chance(80) ? scenes[own] : random.Pick(scenes);
        var c = new FuzzCase(seed, relative, mutation, build, index);
        try
        {
            var errors = Play(c);
            // Errors the clean scene logs as well do not count. With a baseline of {A}, a run that
            // logs A becomes Played, while one that logs A and B stays ErrorDuringPlay.
            if (c.Outcome == Outcome.ErrorDuringPlay && errors.IsSubsetOf(baseline[(build, index)]))
            {
                c.Outcome = Outcome.Played;
            }
        }
        finally
        {
            // Done in a finally block, because the next case must start from undamaged content
            // even if this one throws.
            Restore(file, original);
        }

        return c;
    }

    /// <summary>An unmutated scene with one output pointed at a path that may not be written.</summary>
    private FuzzCase OutputCase(ulong seed)
    {
        var random = new FuzzRandom(seed);
        var (build, index, _) = random.Pick(scenes);
        var option = random.Pick(outputOptions);
        var c = new FuzzCase(seed, option, "", build, index);
        var prefs = Path.Combine(work, "prefs");
        string? made = null;
        var kind = random.Below(12);
        // What is created here lies outside the prefs folder, which PlayNow wipes before the run.
        // Among the targets are a folder in place of a file, a pipe that nobody reads, a full
        // device, links that only lead to each other, a content file, a file another output may be
        // using, a missing folder, a path below an ordinary file, and a 300-character name, longer
        // than common file systems allow.
        var target = kind switch
        {
            0 => Directory.CreateDirectory(Path.Combine(work, "a-folder")).FullName,
            1 => Fifo(Path.Combine(work, "a-pipe")),
            2 => "/dev/full",
            3 => "/dev/null",
            4 => Loop(Path.Combine(work, "loop-a"), Path.Combine(work, "loop-b")),
            5 => random.Pick(files),
            6 => Path.Combine(content, "new-output.jsonl"),
            7 => Path.Combine(prefs, random.Pick(["prefs.json", "settings.json", "analytics.jsonl", "reports.jsonl"])),
            8 => made = Path.Combine(work, "made", "deep", "out.jsonl"),
            9 => Path.Combine(outside, "under-a-file.jsonl"),
            10 => Link(Path.Combine(work, "to-full"), "/dev/full"),
            _ => Path.Combine(work, new string('n', 300)),
        };
        // The working folder has a random name, so it is replaced by WORK to make the text the
        // same each time the seed is run.
        c.Mutation = $"{option} {(target.StartsWith(work, StringComparison.Ordinal) ? "WORK" + target[work.Length..] : target)}";
        if (c.Mutation.Length > 120)
        {
            c.Mutation = c.Mutation[..120] + "…";
        }

        var errors = Play(c, o => Point(o, option, target));
        if (c.Outcome == Outcome.ErrorDuringPlay && errors.IsSubsetOf(baseline[(build, index)]))
        {
            c.Outcome = Outcome.Played;
        }

        // Only kind 8 sets made. The tree is removed so that the next such case again meets a
        // folder that does not exist.
        if (made is not null && Directory.Exists(Path.Combine(work, "made")))
        {
            Directory.Delete(Path.Combine(work, "made"), recursive: true);
        }

        foreach (var stray in new[] { Path.Combine(content, "new-output.jsonl"), Path.Combine(content, "new-output.log") })
        {
            if (File.Exists(stray))
            {
                // Written inside the content folder: the writer should have refused it.
                c.Outcome = Outcome.Unhandled;
                c.Detail = $"wrote {Path.GetFileName(stray)} inside the content folder";
                // Removed at once, or a later case would find the file and be blamed for it.
                File.Delete(stray);
            }
        }

        return c;
    }

    /// <summary>An unmutated scene with the settings file mutated as a content file would be.</summary>
    private FuzzCase SettingsCase(ulong seed)
    {
        var random = new FuzzRandom(seed);
        var (build, index, _) = random.Pick(scenes);
        var c = new FuzzCase(seed, "settings.json", "", build, index);
        // The file is written in the prepare step because PlayNow empties the prefs folder first;
        // a file written before Play would be gone. Starting from the same text each time leaves
        // the mutation to the seed alone.
        var errors = Play(c, o =>
        {
            var path = o.SettingsPath!;
            File.WriteAllText(path, """
                {
                  "masterVolume": 1, "musicVolume": 0.8, "effectsVolume": 1, "fullScreen": false, "verticalSync": true,
                  "showFrameRate": false, "cameraShake": true, "reducedFlashes": false, "windowWidth": 1280, "windowHeight": 720
                }
                """);
            c.Mutation = Mutator.Mutate(path, random, outside);
        });
        if (c.Outcome == Outcome.ErrorDuringPlay && errors.IsSubsetOf(baseline[(build, index)]))
        {
            c.Outcome = Outcome.Played;
        }

        return c;
    }

    /// <summary>
    /// A seed picks from this array, so a change to its order or length changes which option an
    /// existing seed tests.
    /// </summary>
    private static readonly string[] outputOptions = ["--record", "--analytics", "--reports", "--prefs", "--settings"];

    /// <summary>
    /// Overrides one path after PlayNow has set them all to files in the prefs folder. "--settings"
    /// is the default arm, so a new option needs a case of its own or it will change SettingsPath.
    /// </summary>
    private static void Point(AppOptions o, string option, string target)
    {
        switch (option)
        {
            case "--record":
                o.RecordPath = target;
                break;
            case "--analytics":
                o.AnalyticsPath = target;
                break;
            case "--reports":
                o.ReportsPath = target;
                break;
            case "--prefs":
                o.PrefsPath = target;
                break;
            default:
                o.SettingsPath = target;
                break;
        }
    }

    /// <summary>
    /// Makes the named pipe once and reuses it in later cases. It needs the mkfifo program;
    /// Process.Start throws where there is none.
    /// </summary>
    private static string Fifo(string path)
    {
        if (!File.Exists(path))
        {
            using var p = Process.Start("mkfifo", [path]);
            p.WaitForExit();
        }

        return path;
    }

    /// <summary>
    /// Makes two links that point at each other, so opening either never arrives at a file.
    /// LinkTarget reads the link itself, which is how an existing pair is recognised although it
    /// leads nowhere.
    /// </summary>
    private static string Loop(string a, string b)
    {
        if (new FileInfo(a).LinkTarget is null)
        {
            File.CreateSymbolicLink(a, b);
            File.CreateSymbolicLink(b, a);
        }

        return a;
    }

    private static string Link(string path, string to)
    {
        if (new FileInfo(path).LinkTarget is null)
        {
            File.CreateSymbolicLink(path, to);
        }

        return path;
    }

    /// <summary>Plays a case on a thread of its own under the watchdog; returns the error lines it logged.</summary>
    /// <param name="prepare">Changes the options, or the files in the fresh prefs folder, before the run.</param>
    private HashSet<string> Play(FuzzCase c, Action<AppOptions>? prepare = null)
    {
        var errors = new HashSet<string>(StringComparer.Ordinal);
        var prefs = Path.Combine(work, "prefs");
        // The shift gives a stack of 16 MiB (16 * 1,048,576 bytes). As a background thread, a
        // stuck run does not keep the process alive once the main thread ends.
        var thread = new Thread(() => PlayNow(c, prefs, errors, prepare), 16 << 20) { IsBackground = true };
        thread.Start();
        if (!thread.Join(timeout))
        {
            c.Outcome = Outcome.Hang;
            c.Detail = "did not finish";
        }

        return errors;
    }

    private void PlayNow(FuzzCase c, string prefs, HashSet<string> errors, Action<AppOptions>? prepare)
    {
        // Starting without files from the previous case keeps saved progress or settings from
        // affecting this one.
        if (Directory.Exists(prefs))
        {
            Directory.Delete(prefs, recursive: true);
        }

        Directory.CreateDirectory(prefs);
        // Every run has the same game seed and length, so the errors of a case can be compared
        // with those of the clean scene.
        var options = new AppOptions
        {
            Command = AppCommand.Run,
            Build = c.Build,
            Scene = c.SceneIndex.ToString(CultureInfo.InvariantCulture),
            ContentDirectory = content,
            PrefsPath = Path.Combine(prefs, "prefs.json"),
            AnalyticsPath = Path.Combine(prefs, "analytics.jsonl"),
            ReportsPath = Path.Combine(prefs, "reports.jsonl"),
            SettingsPath = Path.Combine(prefs, "settings.json"),
            Seconds = seconds,
            Seed = 1,
            Autopilot = autopilot,
        };
        // Called after the folder exists and the default paths are set, so a case can replace a
        // path or write a file at one.
        prepare?.Invoke(options);
        var output = new StringWriter(CultureInfo.InvariantCulture);
        var error = new StringWriter(CultureInfo.InvariantCulture);
        try
        {
            // The same mapping as the program's: a content error is exit 2, anything else escaping is exit 1.
            var status = RunCommand.Run(options, output, error, work);
            // The trailing line break is trimmed first, so a message of one line is not taken for
            // several by the search for a line break below.
            var message = error.ToString().TrimEnd();
            c.Outcome = status switch
            {
                0 => Outcome.Played,
                2 => message.Contains('\n', StringComparison.Ordinal) ? Outcome.LoadErrorMultiLine : Outcome.LoadErrorOneLine,
                _ => Outcome.Unhandled,
            };
            c.Detail = message;
        }
        catch (Exception e) when (e is ContentException or UsageException)
        {
            c.Outcome = e.Message.Contains('\n', StringComparison.Ordinal) ? Outcome.LoadErrorMultiLine : Outcome.LoadErrorOneLine;
            c.Detail = e.Message;
        }
        catch (Exception e)
        {
            // Anything else is caught as well, since an exception that escaped this thread would
            // end the whole process and with it the fuzz run. The first stack line tells apart
            // failures with the same type and message.
            c.Outcome = Outcome.Unhandled;
            c.Detail = $"{e.GetType().Name}: {e.Message} {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}";
        }

        foreach (var line in output.ToString().Split('\n'))
        {
            var at = line.IndexOf("] error: ", StringComparison.Ordinal);
            if (at >= 0)
            {
                // Skips the nine characters of "] error: " and all that stands before them, so the
                // same error gives the same text whatever its line began with.
                errors.Add(line[(at + 9)..].Trim());
            }
        }

        // Only a run that otherwise went well is changed; a load error or an unhandled exception
        // keeps its own outcome and detail.
        if (c.Outcome == Outcome.Played && errors.Count > 0)
        {
            c.Outcome = Outcome.ErrorDuringPlay;
            c.Detail = errors.First();
        }
    }

    private void Keep(FuzzCase c)
    {
        var key = $"{c.Outcome}: {Digits().Replace(c.Detail.Split('\n')[0], "#")}";
        if (key.Length > 200)
        {
            key = key[..200];
        }

        if (!distinct.TryAdd(key, c))
        {
            return;
        }

        // Saved with its seed, so that it can be made again: the mutation is decided by the seed alone.
        Directory.CreateDirectory(found);
        File.WriteAllText(Path.Combine(found, $"{c.Outcome}-{c.Seed}.txt"), $"{c.File}\n{c.Mutation}\n{c.Build} #{c.SceneIndex}\n{c.Detail}\n");
    }

    private static void Restore(string file, byte[] original)
    {
        // The mutated path may now be a link or a folder, so whatever stands there is deleted
        // before the bytes are written; writing through a link would change its target instead.
        // The neighbour ending in ".loop" is cleared in the same way.
        foreach (var path in new[] { file, file + ".loop" })
        {
            var info = new FileInfo(path);
            // LinkTarget is asked first, so a link is removed as a link even if its target is
            // missing or is a folder.
            if (info.LinkTarget is not null || File.Exists(path))
            {
                File.Delete(path);
            }
            else if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
        }

        File.WriteAllBytes(file, original);
    }

    /// <summary>
    /// Copies the folder and everything below it. File.Copy does not overwrite here, so the target
    /// must not already hold files of the same names, which the fresh working folder ensures.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from))
        {
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }

        foreach (var d in Directory.EnumerateDirectories(from))
        {
            Copy(d, Path.Combine(to, Path.GetFileName(d)));
        }
    }

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();
}
