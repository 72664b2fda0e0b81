/*
 * Exercises JsonFilePersistentStore against real files in a temporary folder: reading back, key
 * order, failed writes, and files that cannot be read. A new launch is played by opening a second
 * store on the same path, which sees only what reached the disk. The BeforeReplace hook runs
 * between writing the ".tmp" file and putting it in place of the store, so a test can throw there
 * to fail a write or count the writes. Log lines are gathered in a memory sink, because the store
 * reports failures through the log instead of throwing.
 */
using System.Text.Json;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Platform.Tests.Services;

public sealed class JsonFilePersistentStoreTests : IDisposable
{
    /// <summary>
    /// The clock is fixed because its time, to the second, becomes part of the name of a file kept
    /// aside.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 23, 12, 30, 5, TimeSpan.Zero);

    private readonly TempFolder folder = new();
    private readonly MemoryLogSink logLines = new();
    private readonly DebugLog log = new(new GameTime());

    public JsonFilePersistentStoreTests()
    {
        log.AddSink(logLines);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each call builds a separate store that shares no values in memory with earlier ones, so what
    /// it returns was read from the file.
    /// </summary>
    private JsonFilePersistentStore Open(string path) => new(path, log, new FixedClock(Noon));

    [Fact]
    public void Values_SurviveANewLaunch_InOneJsonObjectInAFolderMadeOnTheFirstWrite()
    {
        var path = folder.File("deep", "er", "prefs.json");
        var store = Open(path);
        Assert.False(store.HasKey("CurrentScene"));
        Assert.Equal(7, store.GetInt("CurrentScene", 7));

        store.SetInt("CurrentScene", 3);
        store.SetInt("level01SceneStartedCount", 2);
        store.SetInt("Gone", 1);
        store.DeleteKey("Gone");
        // Deleting a key that was not stored must be harmless: the empty log at the end covers
        // this call too.
        store.DeleteKey("NeverThere");

        var again = Open(path);
        Assert.Equal(3, again.GetInt("CurrentScene"));
        Assert.Equal(2, again.GetInt("level01SceneStartedCount"));
        Assert.False(again.HasKey("Gone"));
        Assert.Equal(
            new Dictionary<string, int> { ["CurrentScene"] = 3, ["level01SceneStartedCount"] = 2 },
            JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path)));
        // A write that succeeds leaves no temporary file behind, since that file takes the store's
        // place.
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Empty(logLines.Entries);
    }

    [Fact]
    public void TheFile_ListsItsKeysInOrdinalOrder_WhateverOrderTheyWereSetAndRemovedIn()
    {
        var path = folder.File("prefs.json");
        var store = Open(path);
        // The keys mix cases and an underscore because ordinal order differs from alphabetical
        // order here: capitals come before "_", and "_" before small letters, so "Coins", "_x" and
        // "coins" end up in that order.
        foreach (var key in new[] { "level10Best", "Coins", "level02Best", "coins", "_x", "Zed", "level01Best" })
        {
            store.SetInt(key, key.Length);
        }

        store.DeleteKey("Zed");
        // Added last but expected first, which rules out a file that merely appends new keys.
        store.SetInt("A", 1);

        using var written = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(
            ["A", "Coins", "_x", "coins", "level01Best", "level02Best", "level10Best"],
            written.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void AWriteCutShortBeforeTheRename_LeavesThePreviousContentReadable()
    {
        var path = folder.File("prefs.json");
        var store = Open(path);
        store.SetInt("CurrentScene", 2);

        // The process dies after the temporary file was written, before it replaced the store.
        store.BeforeReplace = _ => throw new IOException("power cut");
        // Both calls hit the throwing hook, yet neither throws here; the new values stay in memory
        // only.
        store.SetInt("CurrentScene", 5);
        store.SetInt("IsLevelCirclePassed", 1);

        Assert.Equal(2, Open(path).GetInt("CurrentScene"));
        Assert.False(Open(path).HasKey("IsLevelCirclePassed"));
        // Two writes failed but one error is logged, so a disk that keeps failing does not fill
        // the log.
        Assert.Single(logLines.At(LogLevel.Error));
        Assert.Contains(path, logLines.At(LogLevel.Error).Single().Text, StringComparison.Ordinal);

        // The changes were kept, and go out with the next write that succeeds.
        store.BeforeReplace = null;
        // The store already holds 5 in memory from the failed write, so this sets an equal value.
        // It must still write, because changes are pending, and it carries IsLevelCirclePassed out
        // with it.
        store.SetInt("CurrentScene", 5);
        var reopened = Open(path);
        Assert.Equal(5, reopened.GetInt("CurrentScene"));
        Assert.Equal(1, reopened.GetInt("IsLevelCirclePassed"));
    }

    [Fact]
    public void DeletingSeveralKeys_IsOneWrite_AndNoWriteWhenNoneWasStored()
    {
        var path = folder.File("prefs.json");
        var store = Open(path);
        // Done before the counting hook is set, so this write is not in the count.
        store.SetInts([new("Coins", 40), new("UpgradeMagnet", 2), new("CurrentScene", 3)]);
        var writes = 0;
        store.BeforeReplace = _ => writes++;

        store.DeleteKeys(["Coins", "UpgradeMagnet", "NeverThere"]);
        Assert.Equal(1, writes);
        Assert.Equal(new Dictionary<string, int> { ["CurrentScene"] = 3 }, Open(path).Snapshot());

        // Coins went in the previous call, so neither key is stored now and the count must stay at
        // 1.
        store.DeleteKeys(["Coins", "NeverThere"]);
        Assert.Equal(1, writes);
    }

    [Fact]
    public void AHalfWrittenTemporaryFileLeftByACrash_IsIgnoredAndReplaced()
    {
        var path = folder.File("prefs.json");
        File.WriteAllText(path, "{\"CurrentScene\": 4}");
        // The text breaks off inside the second key. Its scene 5 differs from the store's 4, so
        // reading the wrong file would show.
        File.WriteAllText(path + ".tmp", "{\"CurrentScene\": 5, \"Is");

        var store = Open(path);
        Assert.Equal(4, store.GetInt("CurrentScene"));
        store.SetInt("CurrentScene", 6);
        Assert.Equal(6, Open(path).GetInt("CurrentScene"));
        Assert.Empty(logLines.Entries);
    }

    [Fact]
    public void AWriteThatCannotStart_ThrowsNothingAndKeepsTheOldFile()
    {
        var path = folder.File("prefs.json");
        var store = Open(path);
        store.SetInt("CurrentScene", 2);
        // A folder holding the temporary file's name keeps that file from being created, so the
        // write fails before the hook or the rename is reached.
        Directory.CreateDirectory(path + ".tmp");

        store.SetInt("CurrentScene", 3);

        Assert.Equal(3, store.GetInt("CurrentScene"));
        Assert.Equal(2, Open(path).GetInt("CurrentScene"));
        Assert.Single(logLines.At(LogLevel.Error));
    }

    /// <summary>
    /// The cases cover text that is not JSON, an empty file, an object cut short, a root that is
    /// not an object, and values that are not 32-bit integers: a string, a fraction, and
    /// 99999999999, which is above 2147483647.
    /// </summary>
    [Theory]
    [InlineData("garbage \u0001\u0002")]
    [InlineData("")]
    [InlineData("{\"CurrentScene\": 4")]
    [InlineData("[1, 2]")]
    [InlineData("{\"CurrentScene\": \"4\"}")]
    [InlineData("{\"CurrentScene\": 4.5}")]
    [InlineData("{\"CurrentScene\": 99999999999}")]
    public void AnUnreadableFile_IsKeptAsideWithAWarning_AndPlayGoesOnEmpty(string content)
    {
        var path = folder.File("prefs.json");
        File.WriteAllText(path, content);

        var store = Open(path);

        var aside = path + ".corrupt-20261223T123005Z";
        Assert.Equal(aside, store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Empty(store.Snapshot());
        var warning = Assert.Single(logLines.At(LogLevel.Warning));
        Assert.Contains(aside, warning.Text, StringComparison.Ordinal);

        // The store remains writable after setting a file aside: it makes a new file at the old
        // path and leaves the one kept aside untouched.
        store.SetInt("CurrentScene", 1);
        Assert.Equal(1, Open(path).GetInt("CurrentScene"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void ASecondUnreadableFileInTheSameSecond_DoesNotOverwriteTheFirstOneKeptAside()
    {
        var path = folder.File("prefs.json");
        File.WriteAllText(path, "first");
        // Opening alone moves the unreadable file aside, so the store itself is not needed.
        Open(path);
        File.WriteAllText(path, "second");
        var store = Open(path);

        Assert.Equal("first", File.ReadAllText(path + ".corrupt-20261223T123005Z"));
        // Both openings see the same fixed second, so the name is taken already and the second
        // file gets "-1" added.
        Assert.Equal(path + ".corrupt-20261223T123005Z-1", store.SetAsidePath);
        Assert.Equal("second", File.ReadAllText(store.SetAsidePath!));
    }

    [Fact]
    public void ForAToolThatOnlyReads_AnUnreadableFileStaysWhereItIs_AndIsNeverOverwritten()
    {
        var path = folder.File("prefs.json");
        File.WriteAllText(path, "not json");

        // With keepUnreadableAside off, the store turns read-only on an unreadable file, so the
        // SetInt below does not reach the disk.
        var store = new JsonFilePersistentStore(path, log, new FixedClock(Noon), keepUnreadableAside: false);
        store.SetInt("CurrentScene", 1);

        Assert.True(store.IsReadOnly);
        Assert.Null(store.SetAsidePath);
        Assert.Equal("not json", File.ReadAllText(path));
        // One file in the folder means neither a copy kept aside nor a temporary file was made.
        Assert.Single(Directory.GetFiles(folder.Path));
        Assert.Single(logLines.At(LogLevel.Warning));
    }

    [Fact]
    public void Snapshot_IsACopy()
    {
        var store = Open(folder.File("prefs.json"));
        store.SetInt("A", 1);
        var before = store.Snapshot();
        store.SetInt("B", 2);
        Assert.Single(before);
        Assert.Equal(2, store.Snapshot().Count);
    }
}
