namespace KnifeOrbit.Platform.Services;

/// <summary>Where the store and its neighbouring files live when the command line names none.</summary>
public static class StorePaths
{
    public const string AppFolder = "knife-orbit";
    public const string StoreFileName = "prefs.json";
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string ReportsFileName = "reports.jsonl";
    public const string SettingsFileName = "settings.json";

    /// <summary>
    /// $XDG_DATA_HOME/knife-orbit/prefs.json, else ~/.local/share/knife-orbit/prefs.json. A relative
    /// XDG_DATA_HOME is ignored, as the base-directory convention asks.
    /// </summary>
    public static string DefaultStorePath(Func<string, string?> environment)
    {
        var dataHome = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home))
            {
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }

            dataHome = Path.Combine(home, ".local", "share");
        }

        return Path.Combine(dataHome, AppFolder, StoreFileName);
    }

    public static string DefaultStorePath() => DefaultStorePath(Environment.GetEnvironmentVariable);

    /// <summary>A file in the store's folder.</summary>
    public static string Beside(string storePath, string fileName) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(storePath)) ?? ".", fileName);
}
