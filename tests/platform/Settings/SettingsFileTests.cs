/*
 * Exercises SettingsFile against real files in a temporary folder: a full save and load,
 * unreadable files, files edited by hand, and a save that fails. Two kinds of bad content are told
 * apart. A file with broken JSON or a value of the wrong type is moved aside and the defaults are
 * used, while a readable file with values out of range or unusable keys stays in place, is
 * corrected in memory and sets Mended. Problems show up as log lines in a memory sink and not as
 * exceptions.
 */
using KnifeOrbit.Platform.Settings;
using KnifeOrbit.Platform.Tests.Services;

namespace KnifeOrbit.Platform.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// Fixed so that the name of a file kept aside, which carries the time to the second, can be
    /// written out in the tests.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 23, 12, 30, 5, TimeSpan.Zero);

    private readonly TempFolder folder = new();
    private readonly MemoryLogSink logLines = new();
    private readonly DebugLog log = new(new GameTime());

    public SettingsFileTests()
    {
        log.AddSink(logLines);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each call makes a new SettingsFile, so a Load through it shows what is on the disk, as after
    /// a new launch.
    /// </summary>
    private SettingsFile Open(string path) => new(path, log, new FixedClock(Noon));

    [Fact]
    public void EveryValue_SurvivesASaveAndANewLaunch_AndAMissingFileReadsAsTheDefaults()
    {
        var path = folder.File("deep", "settings.json");
        var defaults = Open(path).Load();
        Assert.True(defaults.SameAs(new PlayerSettings()));
        // Loading must not create the file; the folder "deep" is not there yet either, and the
        // save below has to make it.
        Assert.False(File.Exists(path));

        var changed = new PlayerSettings
        {
            MasterVolume = 0.35f,
            MusicVolume = 0f,
            EffectsVolume = 0.9f,
            FullScreen = true,
            VerticalSync = false,
            ShowFrameRate = true,
            CameraShake = false,
            ReducedFlashes = true,
            Vibration = false,
            ColourBlindLook = true,
            TextScale = 150,
            WindowWidth = 540,
            WindowHeight = 960,
        };
        // Z, Q and P are free keys, so each bind takes its key without a swap and walking ends up
        // as "Z Q S D".
        changed.Bind(KeyAction.WalkUp, PhysicalKey.Z);
        changed.Bind(KeyAction.WalkLeft, PhysicalKey.Q);
        changed.Bind(KeyAction.Pause, PhysicalKey.P);
        // Guards the test itself: if these values equalled the defaults, the comparison after
        // loading would pass even when nothing had been saved.
        Assert.False(changed.SameAs(defaults));
        Assert.True(Open(path).Save(changed));

        var again = Open(path).Load();
        // The file's text is passed as the failure message, so a mismatch shows what was written.
        Assert.True(again.SameAs(changed), File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Empty(logLines.Entries);
    }

    /// <summary>
    /// Besides broken JSON and a root that is not an object, the cases give known entries the wrong
    /// type: text for a volume, a number for a switch, a fraction for a width, a list for the keys,
    /// and a number where a key's name belongs. One such entry is enough to reject the whole file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[true]")]
    [InlineData("{\"masterVolume\": \"loud\"}")]
    [InlineData("{\"fullScreen\": 1}")]
    [InlineData("{\"windowWidth\": 800.5}")]
    [InlineData("{\"musicVolume\": 0.5")]
    [InlineData("{\"keys\": [\"W\"]}")]
    [InlineData("{\"keys\": {\"walkUp\": 87}}")]
    public void AnUnreadableFile_IsKeptAsideWithAWarning_AndTheDefaultsAreUsed(string content)
    {
        var path = folder.File("settings.json");
        File.WriteAllText(path, content);
        var file = Open(path);

        var settings = file.Load();

        var aside = path + ".corrupt-20261223T123005Z";
        Assert.Equal(aside, file.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(aside));
        // The file was moved, not copied, so the next launch finds no unreadable file at the old
        // path.
        Assert.False(File.Exists(path));
        Assert.True(settings.SameAs(new PlayerSettings()));
        var warning = Assert.Single(logLines.At(LogLevel.Warning));
        Assert.Contains(aside, warning.Text, StringComparison.Ordinal);

        // The next save writes a fresh file and leaves the one kept aside alone.
        Assert.True(file.Save(settings));
        Assert.True(Open(path).Load().SameAs(settings));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// The warnings are compared in the order of the file's entries. Each text is cut to the two
    /// words after "$.", so only the entry's name and the offending value, or "unknown", are
    /// checked and the rest of the wording may change.
    /// </summary>
    [Fact]
    public void AHandEditedFile_KeepsWhatItSays_BringsValuesIntoRange_AndIgnoresUnknownEntriesWithAWarning()
    {
        var path = folder.File("settings.json");
        // 1e400 is too large even for a double, yet it is a valid JSON number, so it must be
        // brought to the top of the range like 1.7 and not make the file unreadable.
        File.WriteAllText(path, """
            { "masterVolume": 1.7, "effectsVolume": -2, "windowWidth": 100, "windowHeight": 65535, "cameraShake": false,
              "musicVolume": 1e400, "colourBlind": true }
            """);
        var file = Open(path);

        var settings = file.Load();

        // The order is master, effects, music: 1.7 becomes 1, -2 becomes 0, and 1e400 becomes 1.
        Assert.Equal((1f, 0f, 1f), (settings.MasterVolume, settings.EffectsVolume, settings.MusicVolume));
        Assert.Equal((PlayerSettings.MinWindowWidth, PlayerSettings.MaxWindowSize), (settings.WindowWidth, settings.WindowHeight));
        Assert.False(settings.CameraShake);
        // One warning for each value brought into range, naming it, and one for the unknown entry.
        Assert.Equal(
            ["masterVolume: 1.7", "effectsVolume: -2", "windowWidth: 100", "windowHeight: 65535", "musicVolume: 1e400", "colourBlind: unknown"],
            logLines.At(LogLevel.Warning).Select(w => w.Text[(w.Text.IndexOf("$.", StringComparison.Ordinal) + 2)..]).Select(t => t[..t.IndexOf(' ', t.IndexOf(' ') + 1)]));
        // Mended reports that values were corrected on loading; the file itself is still in place
        // and was not set aside.
        Assert.True(file.Mended);
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// Key names are read without regard to case, and actions left out keep their defaults. A clash
    /// is not swapped as Bind would do: walk up on D collides with the default walk right, so all
    /// keys go back to the defaults. An unknown action is only skipped, so "jump" draws a warning
    /// while walk right still becomes L.
    /// </summary>
    [Theory]
    [InlineData("""{ "walkUp": "z", "walkLeft": "Q", "pause": "P" }""", "Z Q S D", "P", null)]
    [InlineData("""{ "walkUp": "Banana" }""", "W A S D", "Esc", "$.keys.walkUp: \"Banana\" is not a key")]
    [InlineData("""{ "walkUp": "F1" }""", "W A S D", "Esc", "Walk up: F1 cannot be used (F1 shows debug drawing)")]
    [InlineData("""{ "walkUp": "D" }""", "W A S D", "Esc", "Walk right: D is already walk up")]
    [InlineData("""{ "pause": "W" }""", "W A S D", "Esc", "Pause: W is already walk up")]
    [InlineData("""{ "walkDown": "Escape" }""", "W A S D", "Esc", "Walk down: Esc cannot be used (Esc is kept for the menus)")]
    [InlineData("""{ "jump": "J", "walkRight": "L" }""", "W A S L", "Esc", "$.keys.jump: unknown key action")]
    public void TheKeysOfAHandEditedFile_AreTakenWhole_OrAllBackToTheDefaultsWithOneWarning(string keys, string walk, string pause, string? warning)
    {
        var path = folder.File("settings.json");
        // With two dollar signs, double braces insert the value and single braces are plain JSON
        // text.
        File.WriteAllText(path, $$"""{ "keys": {{keys}} }""");
        var file = Open(path);

        var settings = file.Load();

        Assert.Equal((walk, pause), (settings.WalkKeysText, KeyRules.DisplayName(settings.KeyFor(KeyAction.Pause))));
        var warnings = logLines.At(LogLevel.Warning).Select(w => w.Text).ToList();
        if (warning is null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            // A single warning is expected even though all the keys are reset, and it names the
            // entry that caused it.
            Assert.Contains(warning, Assert.Single(warnings), StringComparison.Ordinal);
        }

        // Only keys brought back to the defaults make the file be written again.
        Assert.Equal(warning is not null && !warning.Contains("unknown", StringComparison.Ordinal), file.Mended);
    }

    [Fact]
    public void AWriteCutShortBeforeTheRename_LeavesThePreviousFileAndReportsOnce()
    {
        var path = folder.File("settings.json");
        var file = Open(path);
        // This save must succeed first, so that there is an earlier file for the failing saves to
        // leave alone.
        Assert.True(file.Save(new PlayerSettings { MusicVolume = 0.2f }));

        file.BeforeReplace = _ => throw new IOException("power cut");
        Assert.False(file.Save(new PlayerSettings { MusicVolume = 0.6f }));
        Assert.False(file.Save(new PlayerSettings { MusicVolume = 0.7f }));

        Assert.Equal(0.2f, Open(path).Load().MusicVolume);
        // Both saves return false, but only the first failure is logged.
        Assert.Single(logLines.At(LogLevel.Error));
        // A save that fails at this point also removes its temporary file.
        Assert.False(File.Exists(path + ".tmp"));
    }
}
