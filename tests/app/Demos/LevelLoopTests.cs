/*
 * Plays a level through the program's own entry point, driven by a timed input script, and judges
 * the result from what the run leaves behind: exit status, JSON log lines, stored preferences and
 * analytics events. One test clicks the next button by its path, the other presses a gamepad
 * button or a key. Each works in a scratch folder that is made before it and deleted after it,
 * while the content is the repository's own.
 */
using System.Text.Json;

namespace KnifeOrbit.App.Tests.Demos;

/// <summary>The first level played through headless: start press, walk to the finish, the result panel's next button.</summary>
[Collection("Runtime")]
public sealed class LevelLoopTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each one its own
    /// folder and stored progress never carries over.
    /// </summary>
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "knife-orbit-tests", "loop-" + Guid.NewGuid().ToString("N"));

    public LevelLoopTests() => Directory.CreateDirectory(scratch);

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [Fact]
    public void PressWalkWinAndClickNext_EntersLevelTwo_StoresIt_AndSendsTheEventsInOrder()
    {
        var input = Path.Combine(scratch, "input.jsonl");
        // W stays down to the end, while D is held from 2.3 to 3.2 for the detour. The click at 12
        // leaves half a second of the 12.5 for the next level to load.
        File.WriteAllLines(input,
        [
            """{"t":0.3,"pointer":"down","x":640,"y":400}""",
            """{"t":0.4,"pointer":"up","x":640,"y":400}""",
            """{"t":0.5,"key":"W","state":"down"}""",
            """{"t":2.3,"key":"D","state":"down"}""", // round the red floor across the way
            """{"t":3.2,"key":"D","state":"up"}""",
            """{"t":12,"click":"WinPanel/NextButton"}""",
        ]);
        var prefs = Path.Combine(scratch, "prefs.json");
        var analytics = Path.Combine(scratch, "analytics.jsonl");
        var output = new StringWriter();

        var status = Program.Run(
            ["run", "--seconds", "12.5", "--input", input, "--log-format", "jsonl", "--prefs", prefs, "--analytics", analytics,
                "--reports", Path.Combine(scratch, "reports.jsonl"), "--content", RepositoryContent()],
            output, TextWriter.Null, scratch);

        Assert.Equal(0, status);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.Contains("\"scene\":\"level02\",\"buildIndex\":2", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"text\":\"OnWinLevel\"", StringComparison.Ordinal));
        using (var store = JsonDocument.Parse(File.ReadAllText(prefs)))
        {
            // Matches the buildIndex 2 logged for level02 above.
            Assert.Equal(2, store.RootElement.GetProperty("CurrentScene").GetInt32());
        }

        var events = File.ReadAllLines(analytics).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        // Order counts for the first four events; whatever follows them is left open.
        Assert.Equal(["level01SceneStarted", "level01ScenePassedByFirstAttempt", "level01ScenePassed", "NextClicked"], events.Take(4));
    }

    [Theory]
    [InlineData("PadA")]
    [InlineData("Enter")]
    public void TheResultPanelAfterAWin_TakesItsNextFromTheGamepadOrKeyboardAlone_Once(string key)
    {
        var input = Path.Combine(scratch, "input.jsonl");
        // W is released at 11, so no other key is down when the tested one is pressed at 12 and
        // held for 0.3 seconds.
        File.WriteAllLines(input,
        [
            """{"t":0.3,"pointer":"down","x":640,"y":400}""",
            """{"t":0.4,"pointer":"up","x":640,"y":400}""",
            """{"t":0.5,"key":"W","state":"down"}""",
            """{"t":2.3,"key":"D","state":"down"}""",
            """{"t":3.2,"key":"D","state":"up"}""",
            """{"t":11,"key":"W","state":"up"}""",
            $$"""{"t":12,"key":"{{key}}","state":"down"}""",
            $$"""{"t":12.3,"key":"{{key}}","state":"up"}""",
        ]);
        var output = new StringWriter();

        var status = Program.Run(
            ["run", "--seconds", "13", "--input", input, "--log-format", "jsonl", "--prefs", Path.Combine(scratch, "prefs.json"),
                "--analytics", Path.Combine(scratch, "analytics.jsonl"), "--reports", Path.Combine(scratch, "reports.jsonl"), "--content", RepositoryContent()],
            output, TextWriter.Null, scratch);

        Assert.Equal(0, status);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("\"text\":\"OnWinLevel\"", StringComparison.Ordinal));
        // Exactly one such line may appear: none means the press was missed, two that it was taken
        // again.
        Assert.Single(lines, l => l.Contains("\"scene\":\"level02\"", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("\"text\":\"OnRestart\"", StringComparison.Ordinal));
    }

    private static string RepositoryContent()
    {
        // Climbs from the test binaries to the drive's root, where Parent is null and the loop
        // gives up.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // Looks for project.json, so a folder merely named content is passed over.
            if (File.Exists(Path.Combine(dir.FullName, "content", "project.json")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException($"No content folder above {AppContext.BaseDirectory}.");
    }
}
