/*
 * Prints a plain-text report of stored progress, built from one snapshot of the store's integers
 * plus record lookups made on the store itself. The command action goes through
 * StoreCommands.Stats, which opens the store, reads the build's scene names and passes both to
 * Run. Run then writes its sections in a fixed order: scene counters, records and looks, buttons,
 * coins and upgrades, then the resume lines. Scene names tie it together: a counter's key is a
 * scene name followed by a suffix, so names can be joined into keys or cut back out of them. An
 * empty name list is valid input and leaves only the scenes found in the store.
 */
using System.CommandLine;
using System.Globalization;
using KnifeOrbit.Game.Economy;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Looks;
using KnifeOrbit.Game.Records;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.App.Commands;

/// <summary>
/// Prints the stored counters: per level scene its starts, losses and wins and whether it was ever lost or won,
/// the crowns, clocks and best time per level with the furthest level and the looks unlocked, then the result
/// panel's button counters, the coins and the upgrade levels bought, and where the next launch resumes.
/// </summary>
internal static class StatsCommand
{
    /// <summary>Per-scene key suffixes; a stored key ending in one of them names a scene by its prefix.</summary>
    private static readonly string[] sceneKeySuffixes =
    [
        StatePrefs.StartedCount,
        StatePrefs.FailedCount,
        StatePrefs.PassedCount,
        StateEvents.Started + StatePrefs.PassedAtLeastOnce,
        StateEvents.Failed + StatePrefs.PassedAtLeastOnce,
        StateEvents.Passed + StatePrefs.PassedAtLeastOnce,
    ];

    /// <summary>
    /// Rows appear in this order, and each key is printed as its own row label.
    /// </summary>
    private static readonly string[] buttonKeys =
    [
        ButtonPrefs.NextClickedCount,
        ButtonPrefs.RestartClickedAfterFailedCount,
        ButtonPrefs.RestartClickedAfterPassedCount,
        PauseRestart.CountKey,
    ];

    public static Command Create(CommandContext context)
    {
        IReadOnlyList<BoundOption> options = context.Options.Game;
        var command = CommandLineOptions.AddTo(new Command("stats", "print the stored counters per level"), options);
        // The body is StoreCommands.Stats rather than Run, because Run needs a store that is
        // already open and the build's scene names.
        command.SetAction(r => context.Run(r, AppCommand.Stats, options, o => StoreCommands.Stats(o, context.Output, context.Error, context.CurrentDirectory)));
        return command;
    }

    /// <param name="sceneNames">The build's scenes by build index; index 0, the preloader, is listed only if it has counters.</param>
    /// <param name="storeName">Where the store lives, for the first line.</param>
    public static int Run(IPersistentStore store, IReadOnlyList<string> sceneNames, string storeName, TextWriter output)
    {
        // Taken once, so the counter tables and the closing lines agree with each other.
        // WriteRecords gets the store instead, since the SkillRecords and LooksCatalog lookups
        // take one.
        var values = store.Snapshot();
        output.WriteLine($"Progress stored in {storeName}");
        output.WriteLine();

        var scenes = new ProgressTable(
            ("scene", false), ("starts", true), ("losses", true), ("wins", true), ("ever lost", false), ("ever won", false));
        foreach (var name in ScenesToList(values.Keys, sceneNames))
        {
            // When the build could not be read, sceneNames is empty and every stored scene gets
            // this mark.
            var label = sceneNames.Contains(name) ? name : name + " (not in the build)";
            scenes.Add(
                label,
                Count(values, name + StatePrefs.StartedCount),
                Count(values, name + StatePrefs.FailedCount),
                Count(values, name + StatePrefs.PassedCount),
                Flag(values, name + StateEvents.Failed + StatePrefs.PassedAtLeastOnce),
                Flag(values, name + StateEvents.Passed + StatePrefs.PassedAtLeastOnce));
        }

        scenes.WriteTo(output);
        output.WriteLine();
        WriteRecords(store, sceneNames, output);

        var buttons = new ProgressTable(("button", false), ("count", true));
        foreach (var key in buttonKeys)
        {
            buttons.Add(key, Count(values, key));
        }

        buttons.WriteTo(output);
        output.WriteLine();
        output.WriteLine(CoinsLine(values));
        var upgrades = new ProgressTable(("upgrade", false), ("key", false), ("level", true), ("of", true));
        foreach (var kind in EconomyTable.Kinds)
        {
            // A kind without a stored key shows level 0 beside its maximum.
            upgrades.Add(EconomyTable.Name(kind), EconomyTable.StoreKey(kind), Count(values, EconomyTable.StoreKey(kind)), EconomyTable.MaxLevel(kind).ToString(CultureInfo.InvariantCulture));
        }

        upgrades.WriteTo(output);
        output.WriteLine();
        output.WriteLine(RunLevelLine(values));
        output.WriteLine(LevelOrderLine(values, sceneNames));
        return 0;
    }

    /// <summary>
    /// A missing coins key prints as 0, the same as a stored 0.
    /// </summary>
    private static string CoinsLine(IReadOnlyDictionary<string, int> values) =>
        $"Coins: {values.GetValueOrDefault(EconomyTable.CoinsKey).ToString(CultureInfo.InvariantCulture)} (\"{EconomyTable.CoinsKey}\", written at the end of each level).";

    /// <summary>
    /// TryGetValue keeps a missing key apart from a stored 0: the first prints "not counted yet",
    /// the second prints 0.
    /// </summary>
    private static string RunLevelLine(IReadOnlyDictionary<string, int> values) =>
        values.TryGetValue(LevelRunCounter.PrefsKey, out var number)
            ? $"Level of the run: {number.ToString(CultureInfo.InvariantCulture)} (\"{LevelRunCounter.PrefsKey}\": one more for every Next after a win)."
            : $"Level of the run: not counted yet (\"{LevelRunCounter.PrefsKey}\": one more for every Next after a win).";

    /// <summary>The marks and best time per level, the furthest level, the play time and the looks unlocked.</summary>
    private static void WriteRecords(IPersistentStore store, IReadOnlyList<string> sceneNames, TextWriter output)
    {
        // Skipping by build index leaves out the scenes before the first level; a shorter or empty
        // list gives no rows and a total of 0.
        var levels = sceneNames.Skip(SkillRecords.FirstLevel).ToList();
        var marks = new ProgressTable(("level", false), ("crown", false), ("clock", false), ("best time", true));
        foreach (var name in levels)
        {
            // Only a null best time becomes a dash; a stored time of 0 would still be formatted as
            // a time.
            var best = SkillRecords.BestTimeMs(store, name) is { } ms ? SkillRecords.FormatTime(ms) : "-";
            marks.Add(name, SkillRecords.HasCrown(store, name) ? "yes" : "no", SkillRecords.HasClock(store, name) ? "yes" : "no", best);
        }

        marks.WriteTo(output);
        output.WriteLine();
        var furthest = SkillRecords.Furthest(store, sceneNames.Count);
        // An index at or past the end of the list has no name, so the number stands alone. With 5
        // scenes, 4 is followed by its name and 5 is not.
        var furthestName = furthest < sceneNames.Count ? $" ({sceneNames[furthest]})" : string.Empty;
        var open = SkillRecords.Wrapped(store) ? "every level is open on the map" : "the map opens every level up to it";
        output.WriteLine($"Furthest level reached: {furthest.ToString(CultureInfo.InvariantCulture)}{furthestName} (\"{SkillRecords.FurthestKey}\"); {open}.");
        // Counted over the build's levels only. The same pair decides below which looks are
        // unlocked and which are worn, so the totals and the looks lines rest on the same numbers.
        var (crowns, clocks) = SkillRecords.Count(store, levels);
        var n = levels.Count.ToString(CultureInfo.InvariantCulture);
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Crowns {crowns} / {n}, clocks {clocks} / {n}; game time played {SkillRecords.FormatTime(store.GetInt(SkillRecords.PlayTimeKey))} (\"{SkillRecords.PlayTimeKey}\")."));
        var outfits = LooksCatalog.Outfits.Where(o => LooksCatalog.IsUnlocked((crowns, clocks), o.Crowns, o.Clocks)).Select(o => o.Name).ToList();
        var blades = LooksCatalog.Blades.Where(b => LooksCatalog.IsUnlocked((crowns, clocks), b.Crowns, b.Clocks)).Select(b => b.Name).ToList();
        // ChosenOutfit and ChosenBlade give positions in the catalogue lists, which are turned
        // into names here.
        var worn = $"{LooksCatalog.Outfits[LooksCatalog.ChosenOutfit(store, (crowns, clocks))].Name}, {LooksCatalog.Blades[LooksCatalog.ChosenBlade(store, (crowns, clocks))].Name}";
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Looks unlocked: outfits {string.Join(", ", outfits)} ({outfits.Count} of {LooksCatalog.Outfits.Count}); blades {string.Join(", ", blades)} ({blades.Count} of {LooksCatalog.Blades.Count}); worn: {worn}."));
        output.WriteLine();
    }

    /// <summary>Level scenes of the build in build order, then scenes only the store knows, by name.</summary>
    internal static List<string> ScenesToList(IEnumerable<string> keys, IReadOnlyList<string> sceneNames)
    {
        // A set, because one scene can have several counter keys and must still be listed once.
        var stored = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            foreach (var suffix in sceneKeySuffixes)
            {
                // The key must be longer than the suffix, or a key that is just the suffix would
                // yield a scene with an empty name.
                if (key.Length > suffix.Length && key.EndsWith(suffix, StringComparison.Ordinal))
                {
                    stored.Add(key[..^suffix.Length]);
                    // One key names one scene: the first suffix that matches, in array order,
                    // decides where the name is cut.
                    break;
                }
            }
        }

        var list = new List<string>();
        for (var i = 0; i < sceneNames.Count; i++)
        {
            // With build scenes A, B, C and counters stored for B and X, the result is B, C, X: A
            // is dropped at index 0, and C stays although it has no counters.
            if (i > 0 || stored.Contains(sceneNames[i]))
            {
                list.Add(sceneNames[i]);
            }
        }

        // A hash set promises no order, so the extra names are sorted to keep the output the same
        // from run to run.
        list.AddRange(stored.Where(s => !sceneNames.Contains(s)).Order(StringComparer.Ordinal));
        return list;
    }

    private static string LevelOrderLine(IReadOnlyDictionary<string, int> values, IReadOnlyList<string> sceneNames)
    {
        var circle = values.GetValueOrDefault(GameConstants.PrefsIsLevelCirclePassed) == 1 ? "yes" : "no";
        if (!values.TryGetValue(GameConstants.PrefsCurrentScene, out var index))
        {
            return $"Next launch starts at the first level; every level played through: {circle}.";
        }

        // The stored index is checked at both ends before it is used, so a negative one, or one
        // left from a longer build, is reported instead of throwing.
        var name = index >= 0 && index < sceneNames.Count ? $" ({sceneNames[index]})" : " (not in the build)";
        return $"Next launch resumes at build index {index.ToString(CultureInfo.InvariantCulture)}{name}; every level played through: {circle}.";
    }

    /// <summary>
    /// An absent key counts as 0, so a level never started still gets a full row.
    /// </summary>
    private static string Count(IReadOnlyDictionary<string, int> values, string key) =>
        values.GetValueOrDefault(key).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Only a stored 1 reads as yes; a missing key, 0 or any other number reads as no.
    /// </summary>
    private static string Flag(IReadOnlyDictionary<string, int> values, string key) =>
        values.GetValueOrDefault(key) == 1 ? "yes" : "no";
}
