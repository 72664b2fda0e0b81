using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.App.Commands;

/// <summary>Opens the store of <c>--prefs</c> (or the per-user one) for the stats and reset-progress commands.</summary>
internal static class StoreCommands
{
    public static int Stats(AppOptions options, TextWriter output, TextWriter error, string currentDirectory)
    {
        var log = ErrorLog(error);
        // Reading must not move a damaged file aside: that is for a run of the game to do.
        var store = new JsonFilePersistentStore(ServiceSetup.StorePath(options, currentDirectory), log, keepUnreadableAside: false);
        return StatsCommand.Run(store, SceneNames(options, error, currentDirectory), store.Path, output);
    }

    /// <param name="terminal">Where the player answers the question of <c>--all</c>; null when input is not a terminal.</param>
    public static int ResetProgress(AppOptions options, TextWriter output, TextWriter error, string currentDirectory, TextReader? terminal)
    {
        RunFiles.For(options, currentDirectory, null).Check();
        if (options.ResetAll && !options.AssumeYes && terminal is null)
        {
            // Refused before the store is opened, so that not even a damaged file is moved aside.
            throw new UsageException(ResetProgressCommand.NoTerminalLine);
        }

        var store = new JsonFilePersistentStore(ServiceSetup.StorePath(options, currentDirectory), ErrorLog(error));
        return options.ResetAll
            ? ResetProgressCommand.RunAll(store, store.Path, output, options.AssumeYes, terminal)
            : ResetProgressCommand.Run(store, store.Path, output, SceneNames(options, error, currentDirectory).Length);
    }

    private static DebugLog ErrorLog(TextWriter error)
    {
        var log = new DebugLog(new GameTime());
        log.AddSink(new ConsoleLogSink(error, colour: false));
        return log;
    }

    /// <summary>The build's scene names, to list its levels in order; the stored names alone when it cannot be read.</summary>
    private static string[] SceneNames(AppOptions options, TextWriter error, string currentDirectory)
    {
        try
        {
            var library = GameSetup.OpenContent(options, currentDirectory);
            return [.. GameSetup.OpenBuild(library, options, currentDirectory).SceneNames];
        }
        catch (Exception e) when (e is UsageException or ContentException)
        {
            error.WriteLine($"knife-orbit: the build's levels are not listed ({e.Message}); showing the stored scenes only.");
            return [];
        }
    }
}
