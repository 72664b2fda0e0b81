using System.CommandLine;
using System.Globalization;
using KnifeOrbit.Game.Economy;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Records;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.App.Commands;

/// <summary>
/// Deletes the level-order keys, so that the next launch starts at the first level and the random order starts
/// over with its linear part. Counters stay, and so do the level of the player's run, the furthest level, the
/// marks and best times, the looks, the coins and the upgrades. With <c>--all</c> every key goes, once the player
/// has said yes on the terminal (or <c>--yes</c> said it for them).
/// </summary>
internal static class ResetProgressCommand
{
    /// <summary>
    /// This list is the whole extent of the reset: a key added here is deleted and reported as an
    /// integer.
    /// </summary>
    private static readonly string[] levelOrderKeys = [GameConstants.PrefsCurrentScene, GameConstants.PrefsIsLevelCirclePassed];

    public static Command Create(CommandContext context)
    {
        IReadOnlyList<BoundOption> options = [.. context.Options.Game, context.Options.All, context.Options.Yes];
        var command = CommandLineOptions.AddTo(
            new Command("reset-progress", "delete the level-order keys, so that a new launch starts at the first level (--all: everything, coins and upgrades too)"), options);
        command.SetAction(r => context.Run(
            r,
            AppCommand.ResetProgress,
            options,
            o => StoreCommands.ResetProgress(o, context.Output, context.Error, context.CurrentDirectory, context.Terminal),
            o =>
            {
                if (o.AssumeYes && !o.ResetAll)
                {
                    throw new UsageException("--yes answers the question that --all asks; give --all with it");
                }
            }));
        return command;
    }

    /// <summary>What the player earned stays: the map keeps the levels reached open.</summary>
    public const string KeptRecordsLine =
        "Kept as well: the furthest level reached (the map keeps it and the levels before it open), the crowns, clocks and best times, and the looks unlocked and worn.";

    /// <summary>The one line of a <c>--all</c> that has no terminal to ask on and no <c>--yes</c>.</summary>
    public const string NoTerminalLine =
        "reset-progress --all forgets the coins and upgrades too and asks first, but there is no terminal to ask on; nothing was reset (add --yes to forget everything)";

    /// <summary>Says that the coins and upgrade levels stay, with how many there are.</summary>
    public static string KeptEconomyLine(IPersistentStore store) =>
        $"Coins ({Upgrades.Coins(store, null).ToString(CultureInfo.InvariantCulture)}) and bought upgrade levels ({Upgrades.Owned(store).ToString(CultureInfo.InvariantCulture)}) are kept too; reset-progress --all forgets everything.";

    /// <summary>
    /// Deletes every key in one write once <paramref name="answer"/> says yes, or at once when
    /// <paramref name="yes"/> is set. Anything but y or yes leaves the store as it was.
    /// </summary>
    public static int RunAll(IPersistentStore store, string storeName, TextWriter output, bool yes, TextReader? answer)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(output);
        var keys = store.Snapshot();
        if (keys.Count == 0)
        {
            output.WriteLine($"Nothing to reset in {storeName}.");
            return 0;
        }

        if (!yes)
        {
            ArgumentNullException.ThrowIfNull(answer);
            output.Write(string.Create(
                CultureInfo.InvariantCulture,
                $"Forget everything in {storeName}: {Upgrades.Coins(store, null)} coins, {Upgrades.Owned(store)} upgrade levels, the records, the counters and the level order ({keys.Count} keys)? [y/N] "));
            output.Flush();
            var reply = answer.ReadLine()?.Trim();
            if (!string.Equals(reply, "y", StringComparison.OrdinalIgnoreCase) && !string.Equals(reply, "yes", StringComparison.OrdinalIgnoreCase))
            {
                if (reply is null)
                {
                    output.WriteLine();
                }

                output.WriteLine("Nothing was reset.");
                return 0;
            }
        }

        store.DeleteKeys([.. keys.Keys]);
        output.WriteLine($"Forgot all {keys.Count.ToString(CultureInfo.InvariantCulture)} keys in {storeName}; the next launch starts as the first one did. The settings are kept.");
        return 0;
    }

    /// <param name="sceneCount">The scenes of the build, so that a build played through keeps all its levels open on the map.</param>
    public static int Run(IPersistentStore store, string storeName, TextWriter output, int sceneCount = 0)
    {
        ArgumentNullException.ThrowIfNull(store);
        SkillRecords.KeepFurthest(store, sceneCount);
        var deleted = 0;
        foreach (var key in levelOrderKeys)
        {
            if (!store.HasKey(key))
            {
                output.WriteLine($"\"{key}\" was not stored.");
                continue;
            }

            var old = store.GetInt(key);
            store.DeleteKey(key);
            deleted++;
            output.WriteLine($"Deleted \"{key}\" (it was {old.ToString(CultureInfo.InvariantCulture)}).");
        }

        var runLevel = store.HasKey(LevelRunCounter.PrefsKey)
            ? $" The level of the run (\"{LevelRunCounter.PrefsKey}\", {store.GetInt(LevelRunCounter.PrefsKey).ToString(CultureInfo.InvariantCulture)}) is kept too."
            : string.Empty;
        output.WriteLine(deleted == 0
            ? $"Nothing to reset in {storeName}.{runLevel}"
            : $"Reset the level order in {storeName}; the next launch starts at the first level. Counters are kept.{runLevel}");
        output.WriteLine(KeptRecordsLine);
        output.WriteLine(KeptEconomyLine(store));
        return 0;
    }
}
