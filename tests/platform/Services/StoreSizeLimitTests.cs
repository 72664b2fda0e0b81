using System.Globalization;
using System.Text;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Platform.Tests.Services;

/// <summary>The store is never written larger than it may be read: progress written is progress read back.</summary>
public sealed class StoreSizeLimitTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink logLines = new();
    private readonly DebugLog log = new(new GameTime());

    public StoreSizeLimitTests()
    {
        log.AddSink(logLines);
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_store_near_the_limit_stays_readable_and_one_grown_past_it_keeps_the_last_good_file()
    {
        // About 3.7 MB without spaces: indented, the same keys would be above the read limit.
        var path = folder.File("prefs.json");
        var text = new StringBuilder("{");
        const int keys = 185_000;
        for (var i = 0; i < keys; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? "" : ",")}\"key{i:D7}\":{100000 + i}");
        }

        File.WriteAllText(path, text.Append('}').ToString());
        Assert.InRange(new FileInfo(path).Length, 3_600_000, JsonFilePersistentStore.MaxBytes);

        var store = new JsonFilePersistentStore(path, log);
        store.SetInt("CurrentScene", 3);

        Assert.InRange(new FileInfo(path).Length, 1, JsonFilePersistentStore.MaxBytes);
        var again = new JsonFilePersistentStore(path, log);
        Assert.Equal((keys + 1, 3, 100_007), (again.Snapshot().Count, again.GetInt("CurrentScene"), again.GetInt("key0000007")));
        Assert.Empty(logLines.Entries);

        // A key so long that the store cannot be written within the limit in any form.
        var good = File.ReadAllBytes(path);
        again.SetInt(new string('k', 600_000), 1);
        again.SetInt("CurrentScene", 4);

        var error = Assert.Single(logLines.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("the last saved file stays as it was", error.Text, StringComparison.Ordinal);
        Assert.Equal(good, File.ReadAllBytes(path));
        Assert.Equal(4, again.GetInt("CurrentScene"));
        Assert.Equal(3, new JsonFilePersistentStore(path, log).GetInt("CurrentScene"));
    }
}
