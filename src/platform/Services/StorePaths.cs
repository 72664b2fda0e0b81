namespace KnifeOrbit.Platform.Services;

/// <summary>Where the store and its neighbouring files live when the command line names none.</summary>
public static class StorePaths
{
    public const string StoreFileName = "prefs.json";
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string ReportsFileName = "reports.jsonl";
    public const string SettingsFileName = "settings.json";

    /// <summary>prefs.json in the system's per-user data folder (<see cref="UserDataFolder"/>).</summary>
    public static string DefaultStorePath(HostSystem system, Func<string, string?> environment) =>
        UserDataFolder.Join(system, UserDataFolder.For(system, environment), StoreFileName);

    public static string DefaultStorePath() => DefaultStorePath(UserDataFolder.Current, Environment.GetEnvironmentVariable);

    /// <summary>A file in the store's folder.</summary>
    public static string Beside(string storePath, string fileName) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(storePath)) ?? ".", fileName);
}
