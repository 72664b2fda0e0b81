/*
 * Records short headless games to a temporary folder and replays them through Program.Run in the
 * same process, judging the result by exit status and printed text. Record composes a session,
 * plays it under a GameRecording and returns the file's path; a test may then alter that file
 * before Replay or ReplayFrom runs it. The statuses expected are 0 for a replay that matches, 2
 * for one that is refused and 3 for one that diverges.
 */
using KnifeOrbit.App.Replays;
using KnifeOrbit.App.Tests.CommandLine;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Tests.Replays;

/// <summary>
/// A game of level02 recorded as the window records it (W held, so the player walks into the level's enemies
/// and loses), replayed by the command line.
/// </summary>
[Collection("Runtime")]
public sealed class ReplayCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the fixed file names used below do not
    /// collide between tests, and Dispose removes one test's files only.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("knife-orbit-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <param name="reloadAfter">A frame after which the scene loads again from its files, as F5 does in the
    /// window; <paramref name="noted"/> says whether the recording is told, as the window tells it, and
    /// <paramref name="editing"/> whether the level editor opened over the game instead.</param>
    private string Record(string scene, double seconds, string build = "game", long reloadAfter = -1, bool noted = true, bool editing = false)
    {
        var script = Path.Combine(folder, "hold-w.jsonl");
        // W goes down at 0.3 s and has no matching release, so it stays held to the end. The
        // pointer press and release put a second kind of input into the recording.
        File.WriteAllText(script, "{\"t\":0.3,\"key\":\"W\",\"state\":\"down\"}\n{\"t\":0.5,\"pointer\":\"down\",\"x\":640,\"y\":500}\n{\"t\":0.7,\"pointer\":\"up\",\"x\":640,\"y\":500}\n");
        var options = new AppOptions
        {
            Command = AppCommand.Run,
            Build = build,
            Scene = scene,
            Seed = 12345,
            InputPath = script,
            PrefsPath = Path.Combine(folder, "prefs.json"),
        };
        var session = GameSetup.Compose(options, TextWriter.Null, Repository.Root);
        var path = Path.Combine(folder, "game.jsonl");
        // The block closes before the path is returned, so the recording is finished and disposed
        // by the time a test reads or edits the file.
        using (var recording = GameRecording.Start(session, options, path))
        {
            session.Runtime.LoadSceneNow(session.StartIndex);
            var host = new HeadlessHost(seconds);
            var reload = new SceneReload(session.Runtime);
            host.FrameEnded += r =>
            {
                // The default of -1 matches no frame, so a plain recording has no reload.
                if (r.Time.FrameCount == reloadAfter)
                {
                    // Editing takes precedence over noted. With both false the scene reloads
                    // without a word to the recording, which is the case expected to diverge. The
                    // recording is told before the reload is requested.
                    if (editing)
                    {
                        recording.EndForEditing();
                    }
                    else if (noted)
                    {
                        recording.NoteAction(GameRecording.ReloadAction);
                    }

                    reload.Request();
                }
            };
            host.Run(session.Runtime);
            recording.Finish();
        }

        return path;
    }

    private AppRun Replay(string path, params string[] more) => ReplayFrom(Repository.Root, path, more);

    private AppRun ReplayFrom(string currentDirectory, string path, params string[] more)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The replay gets a preferences path the recording never used, so the two share no store,
        // and a test can tell whether the replay wrote one. Extra arguments go last.
        var status = Program.Run(["run", "--replay", path, "--prefs", Path.Combine(folder, "other.json"), .. more], output, error, currentDirectory);
        return new AppRun(status, output.ToString(), error.ToString());
    }

    [Fact]
    public void ARecordedLoss_ReplaysToTheSameOutcome_AndLeavesTheStoreAlone()
    {
        var path = Record("level02", 12);
        Assert.Contains("\"outcome\":\"lost\"", File.ReadAllText(path), StringComparison.Ordinal);

        var run = Replay(path);

        Assert.Equal(0, run.Status);
        Assert.Equal(string.Empty, run.Error);
        var line = Assert.Single(run.Lines);
        // 12 s at 60 frames a second make 720 frames, and 13 checkpoints fit one for each second
        // plus one more.
        Assert.Matches(@"^replay: 720 frames \(12 s of game time\), 13 checkpoints equal; level02 lost$", line);
        // The file named by --prefs did not exist before, so its absence shows that the replay
        // saved nothing.
        Assert.False(File.Exists(Path.Combine(folder, "other.json")));
    }

    [Fact]
    public void OneChangedInputLine_DivergesAtOrAfterItsFrame_WithStatusThree()
    {
        var path = Record("level02", 6);
        var lines = File.ReadAllLines(path);
        var index = Array.FindIndex(lines, l => l.Contains("\"key\":\"W\",\"state\":\"down\"", StringComparison.Ordinal));
        lines[index] = lines[index].Replace("\"state\":\"down\"", "\"state\":\"up\"", StringComparison.Ordinal);
        // Reads the number after the first colon of the line's first comma-separated field, so
        // this relies on the frame being the first property of an input line.
        var changedFrame = int.Parse(lines[index].Split(',')[0].Split(':')[1], System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllLines(path, lines);

        var run = Replay(path);

        Assert.Equal(3, run.Status);
        var match = System.Text.RegularExpressions.Regex.Match(run.Error.Trim(), @"^replay diverged at frame (\d+) \(t = [0-9.]+ s\): expected [0-9a-f]{16}, got [0-9a-f]{16}$");
        Assert.True(match.Success, run.Error);
        // State is compared at checkpoints, not at each frame, so the divergence may show up later
        // than the changed input. The 60 frames allowed are one second of play.
        Assert.InRange(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), changedFrame, changedFrame + 60);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 3)]
    public void AReloadOfTheScene_IsPartOfTheRecording(bool noted, int status)
    {
        var path = Record("level02", 4, reloadAfter: 100, noted: noted);

        var run = Replay(path);

        Assert.True(run.Status == status, run.Error + run.Output);
    }

    [Fact]
    public void AGameOpenedInTheEditor_ReplaysUpToWhereTheEditorOpened()
    {
        // The edit is a reload of the scene the recording is not told of: a replay that went on past it diverges.
        var path = Record("level02", 4, reloadAfter: 100, editing: true);

        var run = Replay(path);

        Assert.True(run.Status == 0, run.Error + run.Output);
        // The replay stops at frame 100, and 100 / 60 gives 1.67 s, although the host played on
        // for 4 s, which would be 240 frames.
        Assert.Matches(@"^replay: 100 frames \(1\.67 s of game time\), \d+ checkpoints equal; no level ended$", Assert.Single(run.Lines));
        Assert.Contains("ends here: the level was opened in the editor", File.ReadAllText(ReplayFolder.LogPath(path)), StringComparison.Ordinal);
    }

    [Fact]
    public void ARecordingOfABuildFile_ReplaysFromAnotherFolder()
    {
        var path = Record("level01", 2, build: "content/builds/game.json");
        // The path was given relative to the repository root, but the header holds it relative to
        // the content folder. That lets the replay below find the build from a current directory
        // that has no content folder.
        Assert.Contains("\"build\":\"builds/game.json\"", File.ReadLines(path).First(), StringComparison.Ordinal);

        var run = ReplayFrom(folder, path);

        Assert.True(run.Status == 0, run.Error);
    }

    [Fact]
    public void ARecordingOfOtherContent_IsRefused_UnlessForced()
    {
        var path = Record("level01", 2);
        var lines = File.ReadAllLines(path);
        // Changes only the content value in the header. The input and checkpoints stay as
        // recorded, which is why the forced replay still ends with status 0. The refusal quotes
        // the first 12 of these 16 digits.
        lines[0] = System.Text.RegularExpressions.Regex.Replace(lines[0], "\"content\":\"[0-9a-f]+\"", "\"content\":\"0123456789abcdef\"");
        File.WriteAllLines(path, lines);

        var refused = Replay(path);
        var forced = Replay(path, "--force");

        Assert.Equal(2, refused.Status);
        Assert.StartsWith("knife-orbit: --replay: ", refused.Error, StringComparison.Ordinal);
        Assert.Contains("recorded from other content (content 0123456789ab, here ", refused.Error, StringComparison.Ordinal);
        Assert.Contains("--force replays it anyway", refused.Error, StringComparison.Ordinal);
        Assert.Equal(0, forced.Status);
    }

    [Theory]
    [InlineData("--autopilot")]
    [InlineData("--input")]
    public void ReplayWithAnotherDriver_IsOneLineAndStatusTwo(string driver)
    {
        // --input takes a file name after it, --autopilot stands alone.
        string[] args = driver == "--input" ? ["--input", "x.jsonl"] : [driver];
        // No such recording exists, so getting the message about the driver shows that the clash
        // of options is reported rather than the missing file.
        var run = Replay("missing.jsonl", args);
        Assert.Equal(2, run.Status);
        Assert.Contains("--replay plays a recording's own input", run.Error, StringComparison.Ordinal);
    }
}
