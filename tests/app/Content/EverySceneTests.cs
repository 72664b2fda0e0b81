/*
 * Holds the repository's real content to a headless run without surprises in the log. `Scenes`
 * opens each build and yields one case per scene as build name and index; the theory composes a
 * session for that case in its own temporary folder, plays it for a fixed number of frames and
 * sifts the log through the `expectedLog` of the scenes that became active. Scene files that no
 * build lists are covered by a plain build of every file, and the matching of expected lines has a
 * test of its own.
 */
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Tests.Content;

/// <summary>
/// Every scene of every build in the repository's content folder loads and runs 300 frames headless, with no
/// warning or error other than those the scenes declare in their "expectedLog".
/// </summary>
[Collection("Runtime")]
public sealed class EverySceneTests
{
    /// <summary>
    /// Turned into seconds at 60 frames a second: 300 / 60.0 = 5 seconds, after which the frame
    /// count must be exactly 300.
    /// </summary>
    private const int Frames = 300;

    public static string ContentRoot =>
        ContentFolder.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("The repository's content folder was not found.");

    public static TheoryData<string, int> Scenes()
    {
        var data = new TheoryData<string, int>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentRoot, "builds"), "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var library = GameSetup.OpenContent(new AppOptions { ContentDirectory = ContentRoot }, ContentRoot);
            var build = library.LoadBuild(name);
            // A scene listed in two builds is a case in each, as build and index, not the path,
            // tell cases apart.
            for (var i = 0; i < build.ScenePaths.Count; i++)
            {
                data.Add(name, i);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_runs_300_frames_without_unexpected_warnings_or_errors(string build, int index)
    {
        var temp = Path.Combine(Path.GetTempPath(), "knife-orbit-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        try
        {
            var options = new AppOptions
            {
                Command = AppCommand.Run,
                Build = build,
                Scene = index.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ContentDirectory = ContentRoot,
                PrefsPath = Path.Combine(temp, "prefs.json"),
                AnalyticsPath = Path.Combine(temp, "analytics.jsonl"),
                ReportsPath = Path.Combine(temp, "reports.jsonl"),
                Seconds = Frames / 60.0,
            };
            var session = GameSetup.Compose(options, TextWriter.Null, temp);
            var runtime = session.Runtime;
            var log = new MemoryLogSink();
            runtime.Log.AddSink(log);
            var active = new List<ScenePlan>();
            // Must be subscribed before the first load below, or the starting scene's expected
            // lines would be missing. Plans add up if play goes on to another scene.
            runtime.Scenes.SceneActivated += (_, i) => active.Add(session.Library.LoadScene(session.Build.ScenePaths[i]));

            runtime.LoadSceneNow(session.StartIndex);
            var host = new HeadlessHost(options.Seconds.Value);
            var status = host.Run(runtime);

            Assert.True(status == 0, $"{build} #{index}: {host.Failure?.Message}");
            Assert.Equal(Frames, runtime.Time.FrameCount);
            // A line passes if any scene activated during the run expects it, whichever was active
            // when it was logged; Info lines are not looked at.
            var unexpected = log.Entries
                .Where(e => e.Level != LogLevel.Info && !active.Any(p => p.Expects(e.Text)))
                .Select(e => $"{e.Level} at frame {e.Frame}: {e.Text}")
                .ToList();
            Assert.True(unexpected.Count == 0, $"{session.Build.ScenePaths[index]} logged:\n{string.Join('\n', unexpected)}");
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    [Fact]
    public void Every_scene_file_in_the_content_folder_loads()
    {
        var library = GameSetup.OpenContent(new AppOptions { ContentDirectory = ContentRoot }, ContentRoot);
        var files = Directory.EnumerateFiles(Path.Combine(ContentRoot, "scenes"), "*.json", SearchOption.AllDirectories).ToList();

        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            // Content paths are relative with forward slashes, so the separators of Windows are
            // replaced. Each file gets a fresh runtime, and building it without an exception is
            // the whole test.
            library.BuildScene(Path.GetRelativePath(ContentRoot, file).Replace('\\', '/'), new Runtime(new CodeSceneSource()));
        }
    }

    [Fact]
    public void Expected_log_lines_match_exactly_or_with_wildcards()
    {
        using var content = new ContentFixture().Write("scenes/a.json", """
            { "objects": [], "expectedLog": ["There is no pool 4", "Spawned * from group *!"] }
            """);
        var plan = content.Library().LoadScene("scenes/a.json");

        Assert.True(plan.Expects("There is no pool 4"));
        // The pattern must cover the whole text: '44' has a character too many, and the last line
        // lacks the '!' that follows the second wildcard.
        Assert.False(plan.Expects("There is no pool 44"));
        Assert.True(plan.Expects("Spawned three objects from group cubes!"));
        Assert.False(plan.Expects("Spawned three objects from group cubes"));
    }
}
