using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.App;

/// <summary>
/// The store and the analytics and report clients: the per-user store file or <c>--prefs</c>, and the two
/// JSON-lines files beside it unless <c>--analytics</c> or <c>--reports</c> name others.
/// </summary>
public static class ServiceSetup
{
    public static string StorePath(AppOptions options, string currentDirectory)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.PrefsPath is { } given ? Path.GetFullPath(given, currentDirectory) : StorePaths.DefaultStorePath();
    }

    public static string AnalyticsPath(AppOptions options, string currentDirectory)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.AnalyticsPath is { } given ? Path.GetFullPath(given, currentDirectory)
            : StorePaths.Beside(StorePath(options, currentDirectory), StorePaths.AnalyticsFileName);
    }

    public static string ReportsPath(AppOptions options, string currentDirectory)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.ReportsPath is { } given ? Path.GetFullPath(given, currentDirectory)
            : StorePaths.Beside(StorePath(options, currentDirectory), StorePaths.ReportsFileName);
    }

    public static string SettingsPath(AppOptions options, string currentDirectory)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.SettingsPath is { } given ? Path.GetFullPath(given, currentDirectory)
            : StorePaths.Beside(StorePath(options, currentDirectory), StorePaths.SettingsFileName);
    }

    /// <summary>
    /// Sets the store and the clients on the runtime. A run started in a level with <c>--scene</c> pins the
    /// stored level to it, so the level manager stays there instead of going back to the stored level; the
    /// stored one changes only when play moves on.
    /// </summary>
    /// <param name="settings">The player's settings already read from <see cref="SettingsPath"/>, if they were.</param>
    public static void Compose(Runtime runtime, AppOptions options, int startIndex, string currentDirectory, SettingsRead? settings = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        IPersistentStore store = options.StoreInMemory is { } values
            ? new MemoryPersistentStore(values)
            : new JsonFilePersistentStore(StorePath(options, currentDirectory), runtime.Log);
        if (options.Scene is not null && startIndex > 0)
        {
            store = new PinnedKeyStore(store, GameConstants.PrefsCurrentScene, startIndex);
        }

        runtime.Services.Set(store);
        if (options.StoreInMemory is not null)
        {
            runtime.Services.Set<IAnalyticsClient>(new MemoryAnalyticsClient());
            runtime.Services.Set<IPublisherReports>(new MemoryPublisherReports());
            return;
        }

        var time = runtime.Time;
        runtime.Services.Set<IAnalyticsClient>(
            new JsonLinesAnalyticsClient(AnalyticsPath(options, currentDirectory), runtime.Log, () => time.NowPrecise));
        runtime.Services.Set<IPublisherReports>(
            new JsonLinesPublisherReports(ReportsPath(options, currentDirectory), runtime.Log, () => time.NowPrecise));

        // The player's settings (--settings): read here for every command (or just before, for a window that
        // opens while the game is composed), written only by the window's menu.
        (settings ?? SettingsRead.Read(SettingsPath(options, currentDirectory))).HandTo(runtime);
    }
}
