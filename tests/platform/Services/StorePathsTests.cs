/*
 * Checks where the store's file goes by default and how a neighbour's path is built from it. The
 * environment comes in as a delegate, so the variables of the test process play no part.
 */
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Platform.Tests.Services;

public sealed class StorePathsTests
{
    /// <summary>
    /// An absolute XDG_DATA_HOME wins; when it is unset, empty or relative, the path falls back to
    /// .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/data", "/home/ann", "/data/knife-orbit/prefs.json")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/knife-orbit/prefs.json")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/knife-orbit/prefs.json")]
    [InlineData("relative/data", "/home/ann", "/home/ann/.local/share/knife-orbit/prefs.json")]
    public void DefaultStorePath_FollowsTheUserDataFolder(string? dataHome, string home, string expected)
    {
        var path = StorePaths.DefaultStorePath(name => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "HOME" => home,
            _ => null,
        });
        Assert.Equal(expected, path);
    }

    [Fact]
    public void Beside_PutsAFileInTheStoresFolder() =>
        Assert.Equal("/x/y/analytics.jsonl", StorePaths.Beside("/x/y/prefs.json", StorePaths.AnalyticsFileName));
}
