/*
 * Checks what the stats and reset-progress commands print and which keys they leave, using a store
 * in memory and a StringWriter, so the path /tmp/prefs.json is only text to be printed.
 * PlayedStore supplies a fresh store with known progress, the commands act on it, and Stats runs
 * the report again where a test wants to see the effect of a reset. Expected texts are compared
 * exactly, so a change to the wording, the column widths or the sample values has to be carried
 * through to them.
 */
using KnifeOrbit.App.Commands;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.App.Tests.Commands;

public sealed class CommandsTests
{
    /// <summary>
    /// The order matters, because stored numbers are positions in this array: with preloader at 0,
    /// a CurrentScene of 2 is level02 and a FurthestLevel of 3 is level03.
    /// </summary>
    private static readonly string[] Build = ["preloader", "level01", "level02", "level03"];

    /// <summary>
    /// Holds 26 keys, 47 coins and 1 + 2 = 3 upgrade levels, and the prompts and messages below
    /// quote these totals; adding a key here changes them. The gaps are deliberate inputs too:
    /// level02 has no keys, oldlevel is not in Build, and RestartClickedAfterPassedCount is missing
    /// and must be printed as 0.
    /// </summary>
    private static MemoryPersistentStore PlayedStore() => new(new Dictionary<string, int>
    {
        ["CurrentScene"] = 2,
        ["IsLevelCirclePassed"] = 1,
        ["level01SceneStartedCount"] = 12,
        ["level01SceneStartedPassedAtLeastOnce"] = 1,
        ["level01SceneFailedCount"] = 3,
        ["level01SceneFailedPassedAtLeastOnce"] = 1,
        ["level01ScenePassedCount"] = 9,
        ["level01ScenePassedPassedAtLeastOnce"] = 1,
        ["level03ScenePassedCount"] = 1,
        ["level03ScenePassedPassedAtLeastOnce"] = 1,
        ["oldlevelSceneStartedCount"] = 4,
        ["NextClickedCount"] = 10,
        ["RestartClickedAfterFailedCount"] = 3,
        ["PauseRestartClickedCount"] = 2,
        ["RunLevelNumber"] = 14,
        ["FurthestLevel"] = 3,
        ["Crown_level01"] = 1,
        ["Clock_level01"] = 1,
        ["Clock_level03"] = 1,
        ["BestTimeMs_level01"] = 9_367,
        ["BestTimeMs_level03"] = 61_050,
        ["PlayTimeMs"] = 125_000,
        ["Outfit"] = 3,
        ["Coins"] = 47,
        ["UpgradeHeart"] = 1,
        ["UpgradeMagnet"] = 2,
    });

    /// <summary>
    /// Returns the report line by line. The report ends with a newline, so the last element is
    /// empty: [^2] is the last printed line and [^3] the one before it.
    /// </summary>
    private static string[] Stats(IPersistentStore store)
    {
        var output = new StringWriter();
        Assert.Equal(0, StatsCommand.Run(store, Build, "/tmp/prefs.json", output));
        return output.ToString().Split('\n');
    }

    [Fact]
    public void Stats_PrintsEveryLevelOfTheBuildAndEveryStoredScene_InAlignedColumns()
    {
        var lines = Stats(PlayedStore());

        // Times are cut to tenths, not rounded: 9367 ms gives 0:09.3, 61050 ms gives 1:01.0 and
        // 125000 ms gives 2:05.0. The first column is as wide as its longest entry, the 27
        // characters of "oldlevel (not in the build)". That scene appears because it has a stored
        // counter, but it stays out of the crown table and its totals, which cover three levels.
        // Outfit is stored as 3 while only Blue Runner is unlocked, and Blue Runner is what the
        // report gives as worn.
        Assert.Equal(
            [
                "Progress stored in /tmp/prefs.json",
                "",
                "scene                        starts  losses  wins  ever lost  ever won",
                "---------------------------  ------  ------  ----  ---------  --------",
                "level01                          12       3     9  yes        yes",
                "level02                           0       0     0  no         no",
                "level03                           0       0     1  no         yes",
                "oldlevel (not in the build)       4       0     0  no         no",
                "",
                "level    crown  clock  best time",
                "-------  -----  -----  ---------",
                "level01  yes    yes       0:09.3",
                "level02  no     no             -",
                "level03  no     yes       1:01.0",
                "",
                "Furthest level reached: 3 (level03) (\"FurthestLevel\"); every level is open on the map.",
                "Crowns 1 / 3, clocks 2 / 3; game time played 2:05.0 (\"PlayTimeMs\").",
                "Looks unlocked: outfits Blue Runner (1 of 5); blades Steel, Bronze Cleaver (2 of 4); worn: Blue Runner, Steel.",
                "",
                "button                          count",
                "------------------------------  -----",
                "NextClickedCount                   10",
                "RestartClickedAfterFailedCount      3",
                "RestartClickedAfterPassedCount      0",
                "PauseRestartClickedCount            2",
                "",
                "Coins: 47 (\"Coins\", written at the end of each level).",
                "upgrade         key                level  of",
                "--------------  -----------------  -----  --",
                "Starting knife  UpgradeStartKnife      0   5",
                "Extra heart     UpgradeHeart           1   2",
                "Magnet          UpgradeMagnet          2   5",
                "Swift feet      UpgradeSpeed           0   5",
                "Bounty          UpgradeBounty          0   5",
                "",
                "Level of the run: 14 (\"RunLevelNumber\": one more for every Next after a win).",
                "Next launch resumes at build index 2 (level02); every level played through: yes.",
                "",
            ],
            lines);
    }

    [Fact]
    public void ResetProgress_DeletesTheLevelOrderKeysOnly_AndSaysSo()
    {
        var store = PlayedStore();
        // Everything except the two keys due for deletion, put into a list before the command
        // runs, to be compared with what is left afterwards.
        var counters = store.Snapshot().Where(p => p.Key is not "CurrentScene" and not "IsLevelCirclePassed").ToList();
        var output = new StringWriter();

        Assert.Equal(0, ResetProgressCommand.Run(store, "/tmp/prefs.json", output));

        Assert.Equal(
            [
                "Deleted \"CurrentScene\" (it was 2).",
                "Deleted \"IsLevelCirclePassed\" (it was 1).",
                "Reset the level order in /tmp/prefs.json; the next launch starts at the first level. Counters are kept. The level of the run (\"RunLevelNumber\", 14) is kept too.",
                ResetProgressCommand.KeptRecordsLine,
                "Coins (47) and bought upgrade levels (3) are kept too; reset-progress --all forgets everything.",
                "",
            ],
            output.ToString().Split('\n'));
        // Both sides are sorted by key, so the test depends on keys and values and not on the
        // order in which the store lists them.
        Assert.Equal(counters.OrderBy(p => p.Key), store.Snapshot().OrderBy(p => p.Key));
        // With CurrentScene gone the report falls back to the first level, and with
        // IsLevelCirclePassed gone "played through" turns to no.
        Assert.Equal("Next launch starts at the first level; every level played through: no.", Stats(store)[^2]);

        // A second reset finds neither key. It must say so and still list what is kept, since the
        // run level, coins and upgrades are in the store as before.
        var again = new StringWriter();
        ResetProgressCommand.Run(store, "/tmp/prefs.json", again);
        Assert.EndsWith(
            "Nothing to reset in /tmp/prefs.json. The level of the run (\"RunLevelNumber\", 14) is kept too.\n" + ResetProgressCommand.KeptRecordsLine
                + "\nCoins (47) and bought upgrade levels (3) are kept too; reset-progress --all forgets everything.\n",
            again.ToString(),
            StringComparison.Ordinal);
    }

    /// <summary>
    /// Only the first line of the answer counts, with outer spaces and letter case ignored, and it
    /// must be y or yes as a whole: " YES " agrees, while "yess" and "no, y" do not. Refusing is a
    /// normal outcome, so the status is 0 either way.
    /// </summary>
    [Theory]
    [InlineData("y\n", true)]
    [InlineData(" YES \n", true)]
    [InlineData("Yes\nmore\n", true)]
    [InlineData("n\n", false)]
    [InlineData("\n", false)] // the default is no
    [InlineData("", false)] // the input ended before an answer
    [InlineData("yess\n", false)]
    [InlineData("no, y\n", false)]
    public void ResetProgressAll_ForgetsEveryKey_OnlyOnAYes(string answer, bool forgets)
    {
        var store = PlayedStore();
        // Taken before the command so that a refusal can be shown to leave all keys and values as
        // they were.
        var before = store.Snapshot();
        var output = new StringWriter();

        Assert.Equal(0, ResetProgressCommand.RunAll(store, "/tmp/prefs.json", output, yes: false, new StringReader(answer)));

        // The answer typed on a terminal ends the prompt's line; an input that ended first ends it here.
        var question = "Forget everything in /tmp/prefs.json: 47 coins, 3 upgrade levels, the records, the counters and the level order (26 keys)? [y/N] ";
        if (forgets)
        {
            Assert.Empty(store.Snapshot());
            Assert.Equal(question + "Forgot all 26 keys in /tmp/prefs.json; the next launch starts as the first one did. The settings are kept.\n", output.ToString());
        }
        else
        {
            Assert.Equal(before, store.Snapshot());
            Assert.Equal(question + (answer.Length == 0 ? "\n" : string.Empty) + "Nothing was reset.\n", output.ToString());
        }
    }

    [Fact]
    public void ResetProgressAll_WithYes_AsksNothing_AndOfAnEmptyStoreSaysSo()
    {
        var store = PlayedStore();
        var output = new StringWriter();
        // With yes set there is no question, so no reader is needed and null is accepted for the
        // answer.
        Assert.Equal(0, ResetProgressCommand.RunAll(store, "/tmp/prefs.json", output, yes: true, answer: null));
        Assert.Empty(store.Snapshot());
        Assert.DoesNotContain("[y/N]", output.ToString(), StringComparison.Ordinal);
        Assert.Equal("Coins: 0 (\"Coins\", written at the end of each level).", Stats(store).Single(l => l.StartsWith("Coins:", StringComparison.Ordinal)));

        // The store is empty by now, so the command reports that and asks nothing, although yes is
        // false and an answer is waiting.
        var again = new StringWriter();
        ResetProgressCommand.RunAll(store, "/tmp/prefs.json", again, yes: false, new StringReader("y\n"));
        Assert.Equal("Nothing to reset in /tmp/prefs.json.\n", again.ToString());
    }

    [Fact]
    public void Stats_OfAnEmptyStore_ListsTheLevelsWithZeros()
    {
        var lines = Stats(new MemoryPersistentStore());
        // Index 4 follows the title, a blank line, the headings and the dashes. Without oldlevel
        // the name column is only as wide as "level01", hence fewer spaces than in the full
        // report.
        Assert.Equal("level01       0       0     0  no         no", lines[4]);
        Assert.DoesNotContain(lines, l => l.StartsWith("preloader", StringComparison.Ordinal));
        Assert.StartsWith("Level of the run: not counted yet", lines[^3], StringComparison.Ordinal);
    }
}
