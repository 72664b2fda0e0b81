using System.Text.RegularExpressions;

namespace KnifeOrbit.App.Tests.Window;

/// <summary>
/// The title and the map of levels worked through the X server as a player works them, from a fresh store: the
/// title over level01, Play and a walk, three levels won by the autopilot, the map with their marks, a level
/// chosen on it, and the same map after quitting and launching again.
/// </summary>
public sealed class FrontDoorWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"knife-orbit-front-{Guid.NewGuid():N}");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void The_title_plays_level01_the_map_shows_the_levels_won_plays_a_chosen_one_and_outlives_a_new_launch()
    {
        using (var display = VirtualDisplay.Start())
        using (var app = Play(display))
        {
            WaitForLine(app, "Title shown over level01");
            display.Mouse("key", "Return", "sleep", "0.5", "keydown", "w", "sleep", "1.5", "keyup", "w", "sleep", "0.5");
            WaitForLine(app, "OnStartGame");
        }

        using (var run = AppProcess.Start(null, ["run", "--autopilot", "--seconds", "60", .. Files()]))
        {
            Assert.True(run.WaitForExit(Patience), "the autopilot's run did not end");
            Assert.Equal(3, Regex.Count(run.Output, "OnWinLevel"));
        }

        string map;
        using (var display = VirtualDisplay.Start())
        using (var app = Play(display))
        {
            WaitForLine(app, "Title shown over level04");
            display.Mouse("key", "Down", "sleep", "0.2", "key", "Return", "sleep", "0.5");
            map = WaitForLine(app, "Map of levels:");
            Assert.Matches(MarkedLevel("level01"), map);
            Assert.Matches(MarkedLevel("level02"), map);
            Assert.Matches(MarkedLevel("level03"), map);
            Assert.Contains("level04 open, level05 locked", map, StringComparison.Ordinal);

            // The map opens on the first station: one step right is level02.
            display.Mouse("key", "Right", "sleep", "0.2", "key", "Return", "sleep", "1.5");
            WaitForLine(app, "Map of levels: level02 chosen");
            Assert.Equal("2", LevelsStarted()[^1]);

            // Esc pauses; Quit to desktop is one up from Resume.
            display.Mouse("key", "Escape", "sleep", "0.5", "key", "Up", "sleep", "0.2", "key", "Return");
            Assert.True(app.WaitForExit(Patience), "Quit to desktop did not close the window");
        }

        using (var display = VirtualDisplay.Start())
        using (var app = Play(display))
        {
            WaitForLine(app, "Title shown over level02");
            display.Mouse("key", "Down", "sleep", "0.2", "key", "Return", "sleep", "0.5");
            Assert.Equal(map, WaitForLine(app, "Map of levels:"));
        }
    }

    // A level won shows its marks, if any, and its best time.
    private static Regex MarkedLevel(string level) => new($@"{level}( crown)?( clock)? \d:\d\d\.\d");

    private string[] Files() =>
    [
        "--prefs", Path.Combine(folder, "prefs.json"), "--analytics", Path.Combine(folder, "analytics.jsonl"),
        "--reports", Path.Combine(folder, "reports.jsonl"), "--settings", Path.Combine(folder, "settings.json"),
    ];

    private AppProcess Play(VirtualDisplay display)
    {
        var app = AppProcess.Start(display.Name, ["play", .. Files()]);
        display.Mouse("search", "--sync", "--onlyvisible", "--name", "Knife", "sleep", "0.5");
        return app;
    }

    /// <summary>Waits for a log line of the app's that starts with <paramref name="start"/> after its level and time, and returns its text.</summary>
    private static string WaitForLine(AppProcess app, string start)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var line = app.Output.Split('\n').Select(l => l.Trim()).Select(l => l[(l.IndexOf(']', StringComparison.Ordinal) + 1)..].Trim())
                .LastOrDefault(l => l.StartsWith(start, StringComparison.Ordinal));
            if (line is not null)
            {
                return line;
            }

            Assert.False(app.HasExited, $"the app exited: {app.Error}");
            Assert.True(clock.Elapsed < Patience, $"no line '{start}' within {Patience.TotalSeconds} s: {app.Output}");
            Thread.Sleep(200);
        }
    }

    private string[] LevelsStarted() =>
        File.ReadAllLines(Path.Combine(folder, "reports.jsonl"))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(r => r.GetProperty("report").GetString() == "LevelStarted")
            .Select(r => r.GetProperty("level").GetString()!)
            .ToArray();
}
