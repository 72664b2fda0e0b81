using System.CommandLine;
using System.Globalization;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Records;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.App.Commands;

/// <summary>
/// Deletes the level-order keys, so that the next launch starts at the first level and the random order starts
/// over with its linear part. Counters stay, and so do the level of the player's run, the furthest level, the
/// marks and best times, and the looks.
/// </summary>
internal static class ResetProgressCommand
{
    private static readonly string[] levelOrderKeys = [GameConstants.PrefsCurrentScene, GameConstants.PrefsIsLevelCirclePassed];

    public static Command Create(CommandContext context)
    {
        IReadOnlyList<BoundOption> options = context.Options.Game;
        var command = CommandLineOptions.AddTo(
            new Command("reset-progress", "delete the level-order keys, so that a new launch starts at the first level"), options);
        command.SetAction(r => context.Run(r, AppCommand.ResetProgress, options, o => StoreCommands.ResetProgress(o, context.Output, context.Error, context.CurrentDirectory)));
        return command;
    }

    /// <summary>What the player earned stays: the map keeps the levels reached open.</summary>
    public const string KeptRecordsLine =
        "Kept as well: the furthest level reached (the map keeps it and the levels before it open), the crowns, clocks and best times, and the looks unlocked and worn.";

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
        return 0;
    }
}
