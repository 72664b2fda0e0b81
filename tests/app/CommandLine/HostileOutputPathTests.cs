/*
 * Runs the app on a fixture folder with outputs aimed at places that must stay untouched, and
 * compares a Snapshot of the folder from before and after the run. Cases pairs options with kinds
 * of bad path, and the test builds the real path for a kind, partly through Fifo, Loop and
 * ReadOnlyFolder. Some kinds need Linux tools or devices, so the refusal tests return at once
 * elsewhere. Runs that might block are given 30 seconds. ReadOnlyFolder must be undone by Unlock
 * before the fixture is disposed.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Security.Cryptography;
using KnifeOrbit.App.Tests.Content;

namespace KnifeOrbit.App.Tests.CommandLine;

/// <summary>
/// Paths a user can point an output at that must not be written: each is refused with one line and exit 2 before
/// the game runs, nothing under the test's folder changes, and a pipe with no reader is never waited on.
/// </summary>
[Collection("Runtime")]
public sealed class HostileOutputPathTests
{
    public static TheoryData<string, string, string> Cases()
    {
        var data = new TheoryData<string, string, string>();
        string[] kinds = ["folder", "pipe", "device", "inside content", "the input script", "the store", "a link loop", "under a file", "a read-only folder", "a name too long", "a folder name too long"];
        foreach (var option in new[] { "run --record", "play --record", "run --analytics", "run --reports" })
        {
            foreach (var kind in kinds)
            {
                // Four options times eleven kinds give 44 rows. The kind texts are also the keys
                // of the switch in the test, and in both switches the default arm is "under a
                // file", so a new kind needs an arm in each or it runs as that case.
                var expected = kind switch
                {
                    "folder" => "is a folder, not a file",
                    "pipe" or "device" => "is a device or a pipe, not a regular file",
                    "inside content" => "is inside the content folder",
                    "the input script" => "is the same file as --input",
                    "the store" => "is the same file as --prefs",
                    "a link loop" => "has links that cannot be followed",
                    "a read-only folder" => "is read-only",
                    "a name too long" => "has a name of 300 bytes, longer than the 251 a file written here may have",
                    "a folder name too long" => "has a folder name of more than 255 bytes",
                    _ => "is not a folder",
                };
                data.Add(option, kind, expected);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task An_output_that_cannot_be_written_is_one_line_and_exit_2_with_nothing_changed(string command, string kind, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var content = Fixture();
        var root = content.Root;
        // Apart from /dev/full the targets lie under the root, where Snapshot can see a change.
        // The default arm uses the regular file input.jsonl as if it were a folder.
        var target = kind switch
        {
            "folder" => Directory.CreateDirectory(Path.Combine(root, "out")).FullName,
            "pipe" => Fifo(Path.Combine(root, "out.pipe")),
            "device" => "/dev/full",
            "inside content" => Path.Combine(content.Content, "scenes", "level.json"),
            "the input script" => Path.Combine(root, "input.jsonl"),
            "the store" => Path.Combine(root, "prefs.json"),
            "a link loop" => Loop(root),
            "a read-only folder" => Path.Combine(ReadOnlyFolder(Path.Combine(root, "locked")), "out.jsonl"),
            "a name too long" => Path.Combine(root, new string('n', 300)),
            "a folder name too long" => Path.Combine(root, new string('d', 256), "out.jsonl"),
            _ => Path.Combine(root, "input.jsonl", "out.jsonl"),
        };
        // Taken after the target is made, so that the pipe, links or folders set up above do not
        // count as changes.
        var before = Snapshot(root);
        var parts = command.Split(' ');
        // --seconds goes only to run, since play refuses it. The store and the input script are
        // passed in every case, which lets an output aimed at either of them collide with a path
        // in use.
        string[] args = [parts[0], .. parts[0] == "run" ? new[] { "--seconds", "0.5" } : [], "--prefs", Path.Combine(root, "prefs.json"),
            "--input", Path.Combine(root, "input.jsonl"), parts[1], target];

        AppRun run;
        try
        {
            // AppRun.Of blocks, so it runs on another thread and the wait ends with a
            // TimeoutException after 30 seconds; opening a pipe for writing could otherwise wait
            // for a reader without end.
            run = await Task.Run(() => AppRun.Of(content, args)).WaitAsync(TimeSpan.FromSeconds(30));
        }
        finally
        {
            // Must run even after a timeout, because the locked folder could not be deleted with
            // the fixture. For other kinds the folder does not exist and the call does nothing.
            // Snapshot records no modes, so unlocking leaves the comparison below unaffected.
            Unlock(Path.Combine(root, "locked"));
        }

        Assert.Equal(2, run.Status);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"knife-orbit: {parts[1]}: '{target}' ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(root));
    }

    [Theory]
    [InlineData("schemas linked out", "leads out of")]
    [InlineData("schemas a file", "is not a folder")]
    [InlineData("one schema linked out", "leads out of")]
    [InlineData("one schema a pipe", "is a device or a pipe")]
    public async Task Schema_refuses_a_folder_or_file_it_would_write_outside_the_content_folder(string kind, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var content = Fixture();
        var schemas = Path.Combine(content.Content, "schemas");
        // Lies beside the content folder but under the root that Snapshot walks, so a write
        // through one of the links would change the hash of the file holding "mine".
        var outside = Directory.CreateDirectory(Path.Combine(content.Root, "elsewhere")).FullName;
        File.WriteAllText(Path.Combine(outside, "scene.schema.json"), "mine");
        switch (kind)
        {
            case "schemas linked out":
                File.CreateSymbolicLink(schemas, outside);
                break;
            case "schemas a file":
                File.WriteAllText(schemas, "not a folder");
                break;
            case "one schema linked out":
                Directory.CreateDirectory(schemas);
                File.CreateSymbolicLink(Path.Combine(schemas, "scene.schema.json"), Path.Combine(outside, "scene.schema.json"));
                break;
            default:
                Directory.CreateDirectory(schemas);
                Fifo(Path.Combine(schemas, "scene.schema.json"));
                break;
        }

        var before = Snapshot(content.Root);

        var run = await Task.Run(() => AppRun.Of(content, "schema")).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(2, run.Status);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("knife-orbit: schema: 'schemas/", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(content.Root));
    }

    [Fact]
    public async Task Format_rewrites_nothing_through_a_link_out_of_the_content_folder()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var content = Fixture();
        content.WriteOutside("outside.json", """{"objects":[  ]}""");
        File.CreateSymbolicLink(Path.Combine(content.Content, "scenes", "linked.json"), Path.Combine(content.Root, "outside.json"));
        var before = Snapshot(content.Root);

        var run = await Task.Run(() => AppRun.Of(content, "format")).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(2, run.Status);
        Assert.StartsWith("scenes/linked.json: $: the file leads out of", Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        // The fixture's own files are rewritten in the layout; the link and the file it leads to are not.
        var after = Snapshot(content.Root);
        // Just these two entries are compared. The link's entry records its target, so replacing
        // the link by a regular file would show, as would a change to the file behind it.
        Assert.Equal((before["outside.json"], before["content/scenes/linked.json"]), (after["outside.json"], after["content/scenes/linked.json"]));
    }

    [Fact]
    public void A_good_output_path_in_a_missing_folder_is_made_and_written()
    {
        using var content = Fixture();
        // Neither new nor new/folder exists yet; the run has to create both, and to leave run.log
        // beside run.jsonl.
        var record = Path.Combine(content.Root, "new", "folder", "run.jsonl");

        var run = AppRun.Of(content, "run", "--seconds", "0.5", "--prefs", Path.Combine(content.Root, "prefs.json"), "--record", record);

        Assert.Equal((0, string.Empty), (run.Status, run.Error));
        Assert.StartsWith("{\"recording\":", File.ReadAllText(record), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.ChangeExtension(record, ".log")));
    }

    private static ContentFixture Fixture()
    {
        var content = new ContentFixture()
            .Write("scenes/level.json", """{ "objects": [ { "name": "Clock", "components": [ { "type": "Ticker" } ] } ] }""")
            .Write("builds/game.json", """{ "scenes": ["scenes/level.json"] }""");
        // Both lie beside the content folder and must exist as regular files: they are real
        // --input and --prefs values, and targets in some cases.
        content.WriteOutside("input.jsonl", """{"t":0.1,"key":"W","state":"down"}""" + "\n");
        content.WriteOutside("prefs.json", """{ "CurrentScene": 0 }""" + "\n");
        return content;
    }

    private static string Fifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        // Waits so that the pipe exists before the path is used.
        mkfifo.WaitForExit();
        return path;
    }

    /// <summary>
    /// A folder nobody may write into: its mode says so for a normal user, and for a privileged one, whom modes do not stop,
    /// the file system's immutable flag does.
    /// </summary>
    [UnsupportedOSPlatform("windows")]
    private static string ReadOnlyFolder(string path)
    {
        Directory.CreateDirectory(path);
        // Read and execute for user and group, nothing for others: mode 550, which allows listing
        // but no new entries.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        if (Environment.IsPrivilegedProcess)
        {
            using var chattr = Process.Start(new ProcessStartInfo("chattr", ["+i", path]) { RedirectStandardError = true })!;
            chattr.WaitForExit();
            // A failed chattr stops the test here; otherwise the case would run against a folder
            // that a privileged process can still write to.
            Assert.True(chattr.ExitCode == 0, $"chattr +i {path} failed: {chattr.StandardError.ReadToEnd()}");
        }

        return path;
    }

    /// <summary>Lifts the read-only folder's locks, if the case made one, so the fixture can be removed.</summary>
    [UnsupportedOSPlatform("windows")]
    private static void Unlock(string path)
    {
        if (!Directory.Exists(path))
        {
            return;
        }

        // The immutable flag has to go first, since the file system refuses a mode change while it
        // is set.
        if (Environment.IsPrivilegedProcess)
        {
            using var chattr = Process.Start("chattr", ["-i", path]);
            chattr.WaitForExit();
        }

        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static string Loop(string root)
    {
        var a = Path.Combine(root, "loop-a");
        var b = Path.Combine(root, "loop-b");
        // A link may point at a path that does not exist yet, which lets a lead to b before b
        // leads back to a.
        File.CreateSymbolicLink(a, b);
        File.CreateSymbolicLink(b, a);
        return a;
    }

    /// <summary>Every entry under a folder with what it is: a link's target, a file's hash; pipes are never opened.</summary>
    private static SortedDictionary<string, string> Snapshot(string root)
    {
        var entries = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // AttributesToSkip is cleared because the default leaves out hidden and system entries.
        foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            var info = new FileInfo(path);
            // Links are tested first because Directory.Exists follows them and would report a
            // linked folder as a plain one.
            entries[Path.GetRelativePath(root, path)] = info.LinkTarget is { } link ? "link " + link
                : Directory.Exists(path) ? "folder"
                : Platform.Files.SafeFile.IsRegularFile(path) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)))
                : "special";
        }

        return entries;
    }
}
