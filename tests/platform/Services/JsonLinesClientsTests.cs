/*
 * Checks the two clients that append JSON lines to a file, one for analytics events and one for
 * publisher reports. Both take their time stamp from a delegate over the now field, so a test
 * moves time by assigning it. Most lines are compared as raw text, which pins the order of the
 * properties and the number format too.
 */
using System.Text.Json;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Platform.Tests.Services;

public sealed class JsonLinesClientsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink logLines = new();
    private readonly DebugLog log = new(new GameTime());
    /// <summary>
    /// The delegates read this field at each event, so a change made after a client was built still
    /// counts.
    /// </summary>
    private double now = 1.5;

    public JsonLinesClientsTests()
    {
        log.AddSink(logLines);
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Analytics_AppendsOneLinePerEvent_AndLogsIt()
    {
        // The folder "new" doesn't exist yet; the client has to make it.
        var path = folder.File("new", "analytics.jsonl");
        var client = new JsonLinesAnalyticsClient(path, log, () => now);
        client.SendDesignEvent("level01SceneStarted");
        now = 2.25;
        client.SendDesignEvent("NextClicked \"quoted\"");

        Assert.Equal(
            ["{\"t\":1.5,\"event\":\"level01SceneStarted\"}", "{\"t\":2.25,\"event\":\"NextClicked \\\"quoted\\\"\"}"],
            File.ReadAllLines(path));
        Assert.True(logLines.Contains("Analytics design event level01SceneStarted"));
    }

    [Fact]
    public void Reports_WriteTheLevelAsTextAndTheScoreWithItsDecimalPoint()
    {
        var path = folder.File("reports.jsonl");
        var reports = new JsonLinesPublisherReports(path, log, () => now);
        reports.LevelStarted("3");
        reports.LevelFinished(3f);
        reports.LevelFinished(2.5f);

        var lines = File.ReadAllLines(path);
        Assert.Equal("{\"t\":1.5,\"report\":\"LevelStarted\",\"level\":\"3\"}", lines[0]);
        // Compared as text because a parser would read 3 and 3.0 as the same number.
        Assert.Equal("{\"t\":1.5,\"report\":\"LevelFinished\",\"score\":3.0}", lines[1]);
        Assert.Equal(2.5, JsonDocument.Parse(lines[2]).RootElement.GetProperty("score").GetDouble());
    }

    [Fact]
    public void AFileThatCannotBeWritten_IsReportedOnce_AndNeverThrows()
    {
        var blocked = folder.File("analytics.jsonl");
        // A folder at the file's own name makes each append fail.
        Directory.CreateDirectory(blocked);
        var client = new JsonLinesAnalyticsClient(blocked, log, () => now);
        var reports = new JsonLinesPublisherReports(blocked, log, () => now);

        client.SendDesignEvent("a");
        client.SendDesignEvent("b");
        reports.LevelStarted("1");
        reports.LevelFinished(1f);

        // Four failed calls give two warnings: each client reports its first failure only, and
        // keeps track of that by itself.
        Assert.Equal(2, logLines.At(LogLevel.Warning).Count());

        // Once the way is free again, events go through and a later failure is reported again.
        Directory.Delete(blocked);
        client.SendDesignEvent("c");
        Assert.Single(File.ReadAllLines(blocked));
        File.Delete(blocked);
        Directory.CreateDirectory(blocked);
        client.SendDesignEvent("d");
        // Two from before and one for "d": the success of "c" made the analytics client ready to
        // report again.
        Assert.Equal(3, logLines.At(LogLevel.Warning).Count());
    }
}
