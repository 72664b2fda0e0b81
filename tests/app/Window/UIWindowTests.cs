namespace KnifeOrbit.App.Tests.Window;

/// <summary>The UI drawn in the window: rectangles placed on the screen, filled images showing their amount.</summary>
public class UIWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    [WindowFact]
    public void SceneBarsDemo_ShowsTheFullRedBarAndTheEmptyGreenOne()
    {
        using var display = VirtualDisplay.Start();
        using var app = AppProcess.Start(display.Name, "play", "--content", RepositoryContent(), "--build", "demos", "--scene", "progress-bars-scene");

        var shot = WaitFor(display, app, "bars", s => s.Find(Screenshot.Red).Count > 10000, Patience);

        // The red bar is 670 × 26 reference pixels, full; of the green one only its label's word is green.
        var red = shot.Find(Screenshot.Red);
        var green = shot.Find(Screenshot.Green);
        Assert.True(red.Count > 10000, $"{red.Count} red pixels");
        Assert.InRange(green.Count, 50, 3000);
        Assert.InRange(red.Centroid.X, (VirtualDisplay.Width / 2f) - 30, (VirtualDisplay.Width / 2f) + 30);
        Assert.True(red.Centroid.Y > VirtualDisplay.Height / 2f, $"the red bar stands low on the screen: {red.Centroid}");
    }

    [WindowFact]
    public void AWonLevel_ShowsTheResultPanelWithThreeLitStars()
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"knife-orbit-panel-{Guid.NewGuid():N}");
        using var display = VirtualDisplay.Start();
        using var app = AppProcess.Start(display.Name, "play", "--content", RepositoryContent(), "--scene", "level01", "--autopilot",
            "--prefs", Path.Combine(prefs, "prefs.json"));

        // A lit star is gold and the unlit ones are slate; the finish line is gold too until the panel's shade
        // covers it, so the wait is for gold in the middle of the screen.
        var shot = WaitFor(display, app, "panel", s => s.Find(Gold) is { Count: > 3 * 3000 } g && MathF.Abs(g.Centroid.X - (VirtualDisplay.Width / 2f)) < 30, TimeSpan.FromSeconds(180));

        var stars = shot.Find(Gold);
        Assert.True(stars.Count > 3 * 3000, $"{stars.Count} gold pixels");
        Assert.InRange(stars.Centroid.X, (VirtualDisplay.Width / 2f) - 30, (VirtualDisplay.Width / 2f) + 30);
        Directory.Delete(prefs, recursive: true);
    }

    private static bool Gold(byte r, byte g, byte b) => r > 220 && g > 170 && g < 230 && b < 90;

    private static Screenshot WaitFor(VirtualDisplay display, AppProcess app, string name, Func<Screenshot, bool> done, TimeSpan patience)
    {
        var path = Path.Combine(Path.GetTempPath(), $"knife-orbit-{name}-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Screenshot? shot = null;
        try
        {
            while (clock.Elapsed < patience)
            {
                Thread.Sleep(500);
                Assert.False(app.HasExited, $"the app exited: {app.Error}");
                shot = display.Capture(path);
                if (done(shot))
                {
                    break;
                }
            }
        }
        finally
        {
            File.Delete(path);
        }

        return shot!;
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
