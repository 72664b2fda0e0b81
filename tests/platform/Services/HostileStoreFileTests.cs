/*
 * Plants links, a named pipe and oddly encoded bytes where JsonFilePersistentStore looks for its
 * files, then checks what it reads, writes and logs. The folder and log in the fields are fresh
 * for each test, since xUnit builds a new instance per test, and Open gives the stores of a test
 * that log and a fixed clock. Opening a path a second time stands for a new launch: it shows what
 * reached the disk, not what the first store holds in memory.
 */
using System.Diagnostics;
using System.Text;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Platform.Tests.Services;

/// <summary>What is found at the store's names is never followed, overwritten or waited on.</summary>
public sealed class HostileStoreFileTests : IDisposable
{
    /// <summary>
    /// Shows up in the names of files kept aside as 20261223T123005Z, so the literal in the last
    /// test must change with it.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 23, 12, 30, 5, TimeSpan.Zero);

    private readonly TempFolder folder = new();
    private readonly MemoryLogSink logLines = new();
    private readonly DebugLog log = new(new GameTime());

    public HostileStoreFileTests()
    {
        log.AddSink(logLines);
    }

    public void Dispose() => folder.Dispose();

    private JsonFilePersistentStore Open(string path) => new(path, log, new FixedClock(Noon));

    [Fact]
    public void ALinkPlantedAtTheTemporaryName_IsReplaced_AndWhatItLeadsToIsNeverWritten()
    {
        var path = folder.File("prefs.json");
        var victim = folder.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        // The link sits at the name the store writes to first; a write that followed it would land
        // in victim.txt.
        File.CreateSymbolicLink(path + ".tmp", victim);

        Open(path).SetInt("CurrentScene", 3);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(3, Open(path).GetInt("CurrentScene"));
        // The full listing shows that the planted link is gone and no other file was left behind.
        Assert.Equal(["prefs.json", "victim.txt"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ALinkedStore_IsWrittenThroughToItsFile_AndStaysALink()
    {
        var real = folder.File("elsewhere", "real.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "{\"CurrentScene\": 2}");
        var path = folder.File("prefs.json");
        File.CreateSymbolicLink(path, real);

        var store = Open(path);
        // Replacing the link itself by a rename would leave real.json with its old content, so the
        // write has to go to the link's target.
        store.SetInt("level01SceneStartedCount", 5);

        Assert.NotNull(new FileInfo(path).LinkTarget);
        Assert.Equal(5, Open(real).GetInt("level01SceneStartedCount"));
        // The 2 was in real.json before the write, so keys that weren't touched have to be kept.
        Assert.Equal(2, Open(path).GetInt("CurrentScene"));
    }

    [Fact]
    public async Task APipeAtTheStoresName_IsLeftAlone_AndPlayGoesOnInMemory()
    {
        // The test needs mkfifo; on other systems it returns here and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = folder.File("prefs.json");
        using (var mkfifo = Process.Start("mkfifo", path))
        {
            mkfifo.WaitForExit();
        }

        // Opening reads nothing from the pipe, so nothing waits on a writer that never comes.
        var store = await Task.Run(() => Open(path)).WaitAsync(TimeSpan.FromSeconds(10));
        store.SetInt("CurrentScene", 4);

        Assert.True(store.IsReadOnly);
        Assert.Equal(4, store.GetInt("CurrentScene"));
        // One warning covers both the open and the SetInt, and the single folder entry below shows
        // that the pipe was neither joined by a temporary file nor by a copy kept aside.
        Assert.Contains("not a regular file", Assert.Single(logLines.At(LogLevel.Warning)).Text, StringComparison.Ordinal);
        Assert.Single(Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void AByteOrderMark_IsRead_AndInvalidUtf8IsKeptAsideLikeAnyBrokenFile()
    {
        var marked = folder.File("marked.json");
        File.WriteAllBytes(marked, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"CurrentScene\": 6}")]);
        var broken = folder.File("broken.json");
        // The bytes 0xFF and 0xFE occur in no valid UTF-8, while the JSON around them is well
        // formed, so only the encoding is at fault.
        File.WriteAllBytes(broken, [.. "{\""u8, 0xFF, 0xFE, .. "\": 1}"u8]);

        Assert.Equal(6, Open(marked).GetInt("CurrentScene"));
        // This has to come before the broken file is opened, as both stores write to the same log.
        Assert.Empty(logLines.Entries);
        var store = Open(broken);

        Assert.Empty(store.Snapshot());
        Assert.Equal(broken + ".corrupt-20261223T123005Z", store.SetAsidePath);
        Assert.Contains("not UTF-8", Assert.Single(logLines.At(LogLevel.Warning)).Text, StringComparison.Ordinal);
    }
}
