namespace KnifeOrbit.Platform.Services;

/// <summary>
/// The per-user folder that holds the store, the settings and the replays, in each system's own place:
/// %APPDATA%\Knife Orbit on Windows, ~/Library/Application Support/Knife Orbit on macOS, and the XDG data home
/// (knife-orbit under $XDG_DATA_HOME, else ~/.local/share) elsewhere. It only names the place; the writers
/// create it when they first write there.
/// </summary>
public static class UserDataFolder
{
    /// <summary>The folder's name on Windows and macOS, where folders carry the program's display name.</summary>
    public const string DisplayName = "Knife Orbit";

    /// <summary>The folder's name under the XDG data home, lower case as is usual there.</summary>
    public const string XdgName = "knife-orbit";

    public static HostSystem Current =>
        OperatingSystem.IsWindows() ? HostSystem.Windows
        : OperatingSystem.IsMacOS() ? HostSystem.MacOS
        : HostSystem.Linux;

    public static string For(HostSystem system, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        return system switch
        {
            HostSystem.Windows => Join(system, WindowsRoaming(environment), DisplayName),
            HostSystem.MacOS => Join(system, Home(environment), "Library", "Application Support", DisplayName),
            _ => Join(system, XdgDataHome(environment), XdgName),
        };
    }

    public static string For() => For(Current, Environment.GetEnvironmentVariable);

    /// <summary>Joins with the given system's separator, so that one system's paths can be worked out on another.</summary>
    public static string Join(HostSystem system, string first, params string[] rest)
    {
        var separator = system == HostSystem.Windows ? '\\' : '/';
        var path = first;
        foreach (var part in rest)
        {
            path = path.Length > 0 && (path[^1] == separator || path[^1] == '/') ? path + part : path + separator + part;
        }

        return path;
    }

    // %APPDATA% is the roaming profile folder; a profile without it (a stripped service environment) still has
    // its AppData\Roaming under the user profile.
    private static string WindowsRoaming(Func<string, string?> environment)
    {
        if (environment("APPDATA") is { Length: > 0 } appData && IsWindowsRooted(appData))
        {
            return appData;
        }

        if (environment("USERPROFILE") is { Length: > 0 } profile && IsWindowsRooted(profile))
        {
            return Join(HostSystem.Windows, profile, "AppData", "Roaming");
        }

        return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
    }

    // A relative XDG_DATA_HOME is ignored, as the base-directory convention asks.
    private static string XdgDataHome(Func<string, string?> environment)
    {
        var dataHome = environment("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(dataHome) && dataHome[0] == '/'
            ? dataHome
            : Join(HostSystem.Linux, Home(environment), ".local", "share");
    }

    private static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    private static bool IsWindowsRooted(string path) =>
        (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')
        || path.StartsWith(@"\\", StringComparison.Ordinal);
}
