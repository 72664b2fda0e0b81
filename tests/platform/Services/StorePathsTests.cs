/*
 * Checks how StorePaths works out the place of the store from a host system and its environment
 * variables, and how it names a file next to the store. The system and the variable lookup are
 * both passed in, so Windows and macOS paths can be checked on any machine without touching its
 * real environment.
 */
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Platform.Tests.Services;

public sealed class StorePathsTests
{
    // Each system's own place, worked out on any system: the variables a user of that system has, and the
    // fallbacks when one is missing or not an absolute path.
    [Theory]
    [InlineData(HostSystem.Linux, "XDG_DATA_HOME=/data;HOME=/home/ann", "/data/knife-orbit/prefs.json")]
    [InlineData(HostSystem.Linux, "HOME=/home/ann", "/home/ann/.local/share/knife-orbit/prefs.json")]
    [InlineData(HostSystem.Linux, "XDG_DATA_HOME=;HOME=/home/ann", "/home/ann/.local/share/knife-orbit/prefs.json")]
    [InlineData(HostSystem.Linux, "XDG_DATA_HOME=relative/data;HOME=/home/ann", "/home/ann/.local/share/knife-orbit/prefs.json")]
    [InlineData(HostSystem.Windows, @"APPDATA=C:\Users\ann\AppData\Roaming;XDG_DATA_HOME=/data;HOME=/home/ann",
        @"C:\Users\ann\AppData\Roaming\Knife Orbit\prefs.json")]
    [InlineData(HostSystem.Windows, @"APPDATA=D:\Profiles\ann\", @"D:\Profiles\ann\Knife Orbit\prefs.json")]
    [InlineData(HostSystem.Windows, @"APPDATA=Roaming;USERPROFILE=C:\Users\ann", @"C:\Users\ann\AppData\Roaming\Knife Orbit\prefs.json")]
    [InlineData(HostSystem.Windows, @"USERPROFILE=\\server\home\ann", @"\\server\home\ann\AppData\Roaming\Knife Orbit\prefs.json")]
    [InlineData(HostSystem.MacOS, "HOME=/Users/ann;XDG_DATA_HOME=/data",
        "/Users/ann/Library/Application Support/Knife Orbit/prefs.json")]
    public void DefaultStorePath_IsInTheSystemsOwnUserDataFolder(HostSystem system, string variables, string expected)
    {
        // Splitting at the first "=" only keeps any later one in the value. "XDG_DATA_HOME=" gives
        // an empty string, while a variable left out of the list is looked up as null, so empty
        // and missing are separate cases; both fall back to HOME.
        var values = variables.Split(';').Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        Assert.Equal(expected, StorePaths.DefaultStorePath(system, name => values.GetValueOrDefault(name)));
    }

    /// <summary>
    /// Only the folder of the given path counts; the store's own file name is dropped.
    /// </summary>
    [Fact]
    public void Beside_PutsAFileInTheStoresFolder() =>
        Assert.Equal("/x/y/analytics.jsonl", StorePaths.Beside("/x/y/prefs.json", StorePaths.AnalyticsFileName));
}
