/*
 * Runs the game's commands in process through Program.Run and checks what they print, log and
 * leave on disk. A test that needs a stored state writes it to the store first, then calls Run,
 * which captures output and errors and points the command at that store. JsonLines, SceneLines and
 * StartedLevels reduce the log and the reports file to short lists to compare, while Stored reads
 * the store back from disk. The level theory goes round Program.Run: it composes a session and
 * steps its frames by hand, so that it can look inside the runtime.
 */
using System.Text.Json;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.App.Tests.Services;

/// <summary>The game build run headless through the program's entry, with a store in a temporary folder.</summary>
[Collection("Runtime")]
public sealed class GameBuildRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps one case's store
    /// from reaching the next.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "knife-orbit-tests", Guid.NewGuid().ToString("N"));

    public GameBuildRunTests()
    {
        // The folder must exist before the test body, as several tests write prefs.json into it
        // ahead of the first run.
        Directory.CreateDirectory(folder);
    }

    private string Prefs => Path.Combine(folder, "prefs.json");

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; a leftover temporary folder
        // is accepted rather than failing the test. Exceptions of other kinds still surface.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The store option goes after the caller's arguments, so the command name stays first. Each
    /// call has its own writers, so the texts returned belong to that call alone.
    /// </summary>
    private (int Status, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var status = Program.Run([.. args, "--prefs", Prefs], output, error, Repository.Root);
        return (status, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Each non-empty line must be JSON by itself or Parse throws, so tests that read a run's
    /// output ask for --log-format jsonl. Clone detaches the element from its document, which then
    /// need not be kept.
    /// </summary>
    private static List<JsonElement> JsonLines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// Lines without a scene property are other log entries and are passed over; the order of
    /// loading is kept.
    /// </summary>
    private static List<int> SceneLines(string output) =>
        JsonLines(output).Where(e => e.TryGetProperty("scene", out _)).Select(e => e.GetProperty("buildIndex").GetInt32()).ToList();

    /// <summary>
    /// Reads the reports beside the store, where they go when no --reports is given. The level is a
    /// string, so level one is "1"; a missing file throws.
    /// </summary>
    private List<string> StartedLevels() =>
        JsonLines(File.ReadAllText(Path.Combine(folder, "reports.jsonl")))
            .Where(e => e.GetProperty("report").GetString() == "LevelStarted")
            .Select(e => e.GetProperty("level").GetString()!)
            .ToList();

    /// <summary>
    /// Opens a new store object on the file, so the answer comes from disk and not from an object a
    /// test already holds.
    /// </summary>
    private IReadOnlyDictionary<string, int> Stored() =>
        new JsonFilePersistentStore(Prefs, new DebugLog(new GameTime())).Snapshot();

    [Fact]
    public void WithAnEmptyStore_LevelOneStartsOnce_AndNoLevelIsStored()
    {
        var (status, output, error) = Run("run", "--seconds", "0.5", "--log-format", "jsonl");

        Assert.Equal((0, string.Empty), (status, error));
        // Index 0 is loaded ahead of level one, which is index 1.
        Assert.Equal([0, 1], SceneLines(output));
        Assert.Equal(["1"], StartedLevels());
        Assert.False(Stored().ContainsKey("CurrentScene"));
    }

    [Fact]
    public void WithLevelTwoStored_ItIsLoadedAfterLevelOne_AndItsStartIsReportedTwice()
    {
        File.WriteAllText(Prefs, """{ "CurrentScene": 2 }""");

        var (status, output, _) = Run("run", "--seconds", "0.5", "--log-format", "jsonl");

        Assert.Equal(0, status);
        Assert.Equal([0, 1, 2], SceneLines(output));
        // Level one is loaded on the way, yet no "1" is reported: both reports carry the stored
        // level.
        Assert.Equal(["2", "2"], StartedLevels());
        Assert.Equal(2, Stored()["CurrentScene"]);
    }

    [Fact]
    public void ReportsGoWhereTheCommandLineSays_InAFolderMadeForThem()
    {
        // The test does not create "elsewhere", so the run has to make it before it can write
        // there.
        var reports = Path.Combine(folder, "elsewhere", "mine.jsonl");

        var (status, _, _) = Run("run", "--seconds", "0.2", "--reports", reports);

        Assert.Equal(0, status);
        Assert.False(File.Exists(Path.Combine(folder, "reports.jsonl")));
        Assert.Equal("LevelStarted", JsonLines(File.ReadAllText(reports)).Single().GetProperty("report").GetString());
    }

    [Fact]
    public void StartingInALevelWithScene_StaysThere_AndKeepsTheStoredLevel()
    {
        File.WriteAllText(Prefs, """{ "CurrentScene": 2 }""");

        var (status, output, _) = Run("run", "--scene", "level03", "--seconds", "0.5", "--log-format", "jsonl");

        Assert.Equal(0, status);
        // With --scene, neither index 0 nor the stored level 2 is loaded.
        Assert.Equal([3], SceneLines(output));
        Assert.Equal(["3"], StartedLevels());
        Assert.Equal(2, Stored()["CurrentScene"]);
    }

    [Fact]
    public void AStoreFileOfGarbage_IsKeptAside_WithAWarning_AndTheRunEndsWell()
    {
        File.WriteAllText(Prefs, "\u0000\u0017 not a store");

        var (status, output, _) = Run("run", "--seconds", "0.3", "--log-format", "jsonl");

        Assert.Equal(0, status);
        // Single fails on no copy and on two, and returns the full path that the warning must
        // name.
        var aside = Assert.Single(Directory.GetFiles(folder, "prefs.json.corrupt-*"));
        Assert.Equal("\u0000\u0017 not a store", File.ReadAllText(aside));
        var warning = Assert.Single(JsonLines(output), e => e.TryGetProperty("level", out var l) && l.GetString() == "warning");
        Assert.Contains(aside, warning.GetProperty("text").GetString(), StringComparison.Ordinal);
        Assert.Equal(["1"], StartedLevels());
    }

    [Fact]
    public void ASettingsFileNamedBySettings_IsTheOneRead_AndKeptAsideWithAWarningWhenItIsGarbage()
    {
        var settings = Path.Combine(folder, "mine", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        // The JSON breaks off before the value, so it cannot be parsed.
        File.WriteAllText(settings, "{ \"masterVolume\": ");

        var (status, output, _) = Run("run", "--seconds", "0.2", "--log-format", "jsonl", "--settings", settings);

        Assert.Equal(0, status);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(settings)!, "settings.json.corrupt-*"));
        // No store file was written in this test, so the one warning is about the settings.
        var warning = Assert.Single(JsonLines(output), e => e.TryGetProperty("level", out var l) && l.GetString() == "warning");
        Assert.Contains(aside, warning.GetProperty("text").GetString(), StringComparison.Ordinal);

        // A headless run reads the settings but never writes them, here or beside the store.
        Assert.False(File.Exists(settings));
        Assert.False(File.Exists(Path.Combine(folder, "settings.json")));
    }

    [Fact]
    public void Stats_PrintsWhatTheGameStored_AndResetProgressLeavesTheCounters()
    {
        var store = new JsonFilePersistentStore(Prefs, new DebugLog(new GameTime()));
        store.SetInt("CurrentScene", 3);
        store.SetInt("IsLevelCirclePassed", 1);
        store.SetInt("level02SceneStartedCount", 5);
        store.SetInt("level02SceneFailedCount", 2);
        store.SetInt("level02SceneFailedPassedAtLeastOnce", 1);
        store.SetInt("level02ScenePassedCount", 3);
        store.SetInt("level02ScenePassedPassedAtLeastOnce", 1);
        store.SetInt("RestartClickedAfterPassedCount", 4);

        var before = Run("stats");
        Assert.Equal((0, string.Empty), (before.Status, before.Error));
        var rows = before.Output.Split('\n');
        // The counts 5, 2 and 3 are those stored above, and the two PassedAtLeastOnce flags give
        // the two yes. Contains on an array needs an equal element, so the column spacing is
        // checked too; level01 has no keys and shows zeros and no.
        Assert.Contains("level02       5       2     3  yes        yes", rows);
        Assert.Contains("level01       0       0     0  no         no", rows);
        Assert.Contains("RestartClickedAfterPassedCount      4", rows);
        // Index 3 comes from CurrentScene and the yes from IsLevelCirclePassed, the two keys that
        // the reset deletes below.
        Assert.Contains("Next launch resumes at build index 3 (level03); every level played through: yes.", rows);

        var reset = Run("reset-progress");
        Assert.Equal(0, reset.Status);
        Assert.Contains("Deleted \"CurrentScene\" (it was 3).", reset.Output, StringComparison.Ordinal);
        Assert.Contains("Deleted \"IsLevelCirclePassed\" (it was 1).", reset.Output, StringComparison.Ordinal);

        // The order is forgotten, what was reached is not: the played-through build keeps every level open on the map.
        var after = Run("stats").Output.Split('\n');
        // Leaves out the two lines that the reset may change; the other rows must match one for
        // one, in order.
        static bool Kept(string row) => !row.StartsWith("Next launch", StringComparison.Ordinal) && !row.StartsWith("Furthest level", StringComparison.Ordinal);
        Assert.Equal(rows.Where(Kept), after.Where(Kept));
        Assert.Contains("Next launch starts at the first level; every level played through: no.", after);
        Assert.Contains("Furthest level reached: 15 (level15) (\"FurthestLevel\"); the map opens every level up to it.", after);
    }

    [Fact]
    public void ResetProgressAll_AsksOnATerminal_RefusesInOneLineWithoutOne_AndForgetsEverythingWithYes()
    {
        var store = new JsonFilePersistentStore(Prefs, new DebugLog(new GameTime()));
        store.SetInts([new("Coins", 35), new("UpgradeSpeed", 2), new("CurrentScene", 4), new("FurthestLevel", 4)]);
        // The whole file is compared after each refusal, so even a rewrite with the same values in
        // another layout would fail.
        var bytes = File.ReadAllBytes(Prefs);

        // Run passes no input reader, so there is nobody to ask: status 2, one line of error and
        // no output.
        var refused = Run("reset-progress", "--all");
        Assert.Equal((2, string.Empty), (refused.Status, refused.Output));
        Assert.Equal("knife-orbit: " + App.Commands.ResetProgressCommand.NoTerminalLine + "\n", refused.Error.ReplaceLineEndings("\n"));
        Assert.Equal(bytes, File.ReadAllBytes(Prefs));

        var yesAlone = Run("reset-progress", "--yes");
        Assert.Equal(2, yesAlone.Status);
        Assert.Contains("--all", yesAlone.Error, StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(Prefs));

        var output = new StringWriter();
        // The reader supplies the typed answer. Saying n is not an error: the status is 0, but the
        // store stays as it was.
        Assert.Equal(0, Program.Run(["reset-progress", "--all", "--prefs", Prefs], output, TextWriter.Null, Repository.Root, null, new StringReader("n\n")));
        Assert.Contains("35 coins, 2 upgrade levels", output.ToString(), StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(Prefs));

        Assert.Equal(0, Program.Run(["reset-progress", "--all", "--prefs", Prefs], TextWriter.Null, TextWriter.Null, Repository.Root, null, new StringReader("y\n")));
        Assert.Empty(Stored());
        // The y emptied the store, so it is filled again to give --yes something to delete.
        store.SetInts([new("Coins", 35), new("UpgradeSpeed", 2)]);

        var forced = Run("reset-progress", "--all", "--yes");
        Assert.Equal((0, string.Empty), (forced.Status, forced.Error));
        Assert.Empty(Stored());
        Assert.Contains("Coins: 0 (\"Coins\", written at the end of each level).", Run("stats").Output.Split('\n'));
    }

    /// <summary>
    /// The second value is the build index expected next, one above the level's own: level02 is 2
    /// and leads to 3. Zero marks level15, for which only a range can be checked.
    /// </summary>
    [Theory]
    [InlineData("level01", 2)]
    [InlineData("level02", 3)]
    [InlineData("level03", 4)]
    [InlineData("level05", 6)]
    [InlineData("level14", 15)]
    [InlineData("level15", 0)] // the last level wraps, and the order turns random
    public void EveryLevelOfTheBuild_CarriesTheFlowComponents_SubscribedInTheHubsOrder(string scene, int next)
    {
        var options = App.CommandLine.Parse(["run", "--scene", scene, "--seconds", "1", "--prefs", Prefs]);
        var session = GameSetup.Compose(options, TextWriter.Null, Repository.Root);
        var runtime = session.Runtime;
        var log = new MemoryLogSink();
        // The sink is added before the scene loads, so that the comparison and the search for
        // warnings below cover the load as well.
        runtime.Log.AddSink(log);
        runtime.LoadSceneNow(session.StartIndex);
        runtime.Frame(1 / 60f);
        foreach (var type in new[] { "Observer", "GameConstants", "UpdateManager", "ObjectPooler", "LevelManager", "AnalyticsEventSender" })
        {
            Assert.Contains(runtime.Components, c => c.GetType().Name == type);
        }

        // Asks for the next level as the game would; a further frame runs before the active index
        // is read.
        Game.Framework.Observer.Instance.OnLoadNextScene.Invoke();
        runtime.Frame(1 / 60f);

        var chosen = runtime.Scenes.ActiveIndex;
        // The sequence must match in order, so handlers subscribed in another order would fail
        // here. The last entry must also name the index that was really loaded.
        Assert.Equal(
            ["OnLoadNextLevel", "<color=blue>Send event NextClicked with count == 1</color>", $"<color=red> Saved current scene prefs as currentSceneIndex=={chosen} </color>"],
            log.Entries.Select(e => e.Text).Where(t => !t.StartsWith("Analytics", StringComparison.Ordinal)));
        if (next > 0)
        {
            Assert.Equal(next, chosen);
        }
        else
        {
            // The range leaves out index 0 and level15 itself, which has just been played.
            Assert.InRange(chosen, 1, 14);
        }

        Assert.Empty(log.At(LogLevel.Warning).Concat(log.At(LogLevel.Error)));
    }

    [Fact]
    public void Stats_OfAGarbageStore_LeavesTheFileWhereItIs()
    {
        File.WriteAllText(Prefs, "garbage");

        // Unlike a run, stats only reads: it complains on the error writer, still prints the
        // table, and neither moves nor rewrites the file.
        var (status, output, error) = Run("stats");

        Assert.Equal(0, status);
        Assert.Contains("level01", output, StringComparison.Ordinal);
        Assert.Contains("not valid", error, StringComparison.Ordinal);
        Assert.Equal("garbage", File.ReadAllText(Prefs));
        Assert.Empty(Directory.GetFiles(folder, "prefs.json.corrupt-*"));
    }
}
