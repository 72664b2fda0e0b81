namespace KnifeOrbit.App.Tests.Window;

/// <summary>
/// The result panel worked as a player works it, through the X server: a tap of the mouse shorter than a
/// frame, and the keyboard alone. For the clicks level01's player is placed on its finish zone or its first
/// lose zone, so that the panel opens at once; the keyboard walks the level through.
/// </summary>
public sealed class InputWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"knife-orbit-input-{Guid.NewGuid():N}");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowTheory]
    [InlineData("win", "770 530", "level01ScenePassed", "2")] // Next, right of the middle
    [InlineData("loss", "510 530", "level01SceneFailed", "1")] // Restart, left of the middle
    public void AQuickClickOnTheResultPanelsButton_LoadsTheSceneOnce(string end, string button, string panelEvent, string loadedLevel)
    {
        using var display = VirtualDisplay.Start();
        using var app = Start(display, end);
        WaitForEvent(app, panelEvent);

        // xdotool's click presses and releases at once: both fall between two frames of the game.
        display.Mouse("mousemove", button, "sleep", "0.5", "click", "1", "sleep", "2");

        Assert.Equal(["1", loadedLevel], LevelsStarted());
    }

    [WindowFact]
    public void Level01PlayedWithTheKeyboardAlone_ToItsResultPanel_WhoseNextTheKeyboardPresses()
    {
        using var display = VirtualDisplay.Start();
        using var app = Start(display, "walk");
        display.Mouse("search", "--sync", "--onlyvisible", "--name", "Knife", "sleep", "1");

        // W starts the level and walks it up to the finish.
        display.Mouse("keydown", "w");
        WaitForEvent(app, "level01ScenePassed");
        display.Mouse("keyup", "w", "sleep", "0.5");

        // The focus starts on Next after a win; a key struck and let go at once still presses it.
        display.Mouse("keydown", "Return", "keyup", "Return", "sleep", "2");

        Assert.Equal(["1", "2"], LevelsStarted());
    }

    [WindowFact]
    public void KeysBoundOnTheSettingsPage_PauseAndWalkTheLevel_AndAreKeptInTheSettingsFile()
    {
        using var display = VirtualDisplay.Start();
        using var app = Start(display, "walk");
        display.Mouse("search", "--sync", "--onlyvisible", "--name", "Knife", "sleep", "1");

        // Esc pauses; up twice from Resume is Settings, up twice from its first row is Keys; the fifth row is
        // the pause: P. With the pause on P, Esc steps back (three times, to play).
        string[] pauseOnP = ["Escape", "Up", "Up", "Return", "Up", "Up", "Return", "Down", "Down", "Down", "Down", "Return", "p", "Escape", "Escape", "Escape"];

        // P pauses now; Settings, Keys, walk up: I; P steps back to play.
        string[] walkOnI = ["p", "Up", "Up", "Return", "Up", "Up", "Return", "Return", "i", "p", "p", "p"];
        foreach (var step in pauseOnP.Concat(walkOnI))
        {
            display.Mouse("key", step, "sleep", "0.4");
        }

        // Only walking up reaches the finish: I does it now, so every step above was taken as meant.
        display.Mouse("keydown", "i");
        WaitForEvent(app, "level01ScenePassed");
        display.Mouse("keyup", "i");

        var keys = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "settings.json"))).RootElement.GetProperty("keys");
        Assert.Equal(("I", "P"), (keys.GetProperty("walkUp").GetString(), keys.GetProperty("pause").GetString()));
    }

    // The player starts on the finish zone ("win") or on the first lose zone ("loss"); for "walk" that zone is
    // taken away, so that walking straight on wins however fast the virtual display draws.
    private AppProcess Start(VirtualDisplay display, string end)
    {
        var content = Path.Combine(folder, "content");
        Copy(RepositoryContent(), content);
        var level = Path.Combine(content, "scenes", "level01.json");
        var text = File.ReadAllText(level);
        const string player = """{"template": "player", "position": [0, 0, 0]}""";
        const string zone = """{"template": "lose-zone", "name": "LoseZone1", "position": [0, 0, 14]},""";
        Assert.Contains(player, text);
        Assert.Contains(zone, text);
        text = end switch
        {
            "win" => text.Replace(player, """{"template": "player", "position": [0, 0, 31]}""", StringComparison.Ordinal),
            "loss" => text.Replace(player, """{"template": "player", "position": [0, 0, 14]}""", StringComparison.Ordinal),
            _ => text.Replace(zone, string.Empty, StringComparison.Ordinal),
        };
        File.WriteAllText(level, text);

        return AppProcess.Start(display.Name, "play", "--content", content, "--scene", "level01",
            "--prefs", Path.Combine(folder, "prefs.json"), "--analytics", Path.Combine(folder, "analytics.jsonl"),
            "--reports", Path.Combine(folder, "reports.jsonl"), "--settings", Path.Combine(folder, "settings.json"));
    }

    private void WaitForEvent(AppProcess app, string name)
    {
        var analytics = Path.Combine(folder, "analytics.jsonl");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!(File.Exists(analytics) && File.ReadAllText(analytics).Contains($"\"{name}\"", StringComparison.Ordinal)))
        {
            Assert.False(app.HasExited, $"the app exited: {app.Error}");
            Assert.True(clock.Elapsed < Patience, $"no {name} within {Patience.TotalSeconds} s: {app.Output}");
            Thread.Sleep(200);
        }
    }

    private string[] LevelsStarted() =>
        File.ReadAllLines(Path.Combine(folder, "reports.jsonl"))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(r => r.GetProperty("report").GetString() == "LevelStarted")
            .Select(r => r.GetProperty("level").GetString()!)
            .ToArray();

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "project.json")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException($"No content folder above {AppContext.BaseDirectory}.");
    }
}
