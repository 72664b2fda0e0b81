/*
 * Plays the progress bar scene from the repository's content on a private X display and judges the
 * bars by counting coloured pixels. It photographs the screen until enough red appears or the time
 * runs out, then checks the last shot for the amount and place of each colour. A timeout therefore
 * shows up as a failed assertion that gives the red count.
 */
namespace KnifeOrbit.App.Tests.Window;

/// <summary>The UI drawn in the window: rectangles placed on the screen, filled images showing their amount.</summary>
public class UiWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    [WindowFact]
    public void SceneBarsDemo_ShowsTheFullRedBarAndTheEmptyGreenOne()
    {
        using var display = VirtualDisplay.Start();
        using var app = AppProcess.Start(display.Name, "play", "--content", RepositoryContent(), "--build", "demos", "--scene", "progress-bars-scene");

        var path = Path.Combine(Path.GetTempPath(), $"knife-orbit-bars-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        var deadline = DateTime.UtcNow + Patience;
        Screenshot? shot = null;
        try
        {
            while (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(500);
                Assert.False(app.HasExited, $"the app exited: {app.Error}");
                shot = display.Capture(path);
                if (shot.Find(Screenshot.Red).Count > 10000)
                {
                    break;
                }
            }
        }
        finally
        {
            // Runs after a failed assertion or capture too, so no picture stays in the temp
            // folder.
            File.Delete(path);
        }

        // The red bar is 670 × 26 reference pixels, full; of the green one only its label's word is green.
        var red = shot!.Find(Screenshot.Red);
        var green = shot.Find(Screenshot.Green);
        Assert.True(red.Count > 10000, $"{red.Count} red pixels");
        // At least 50 shows that the label is drawn; a green fill as large as the red one must be
        // would break the limit of 3000.
        Assert.InRange(green.Count, 50, 3000);
        Assert.InRange(red.Centroid.X, (VirtualDisplay.Width / 2f) - 30, (VirtualDisplay.Width / 2f) + 30);
        // Y grows downwards from the top left, so low on the screen means above 360 of 720.
        Assert.True(red.Centroid.Y > VirtualDisplay.Height / 2f, $"the red bar stands low on the screen: {red.Centroid}");
    }

    private static string RepositoryContent()
    {
        // Climbs from the test binaries' folder to the first parent holding content/project.json;
        // Parent is null above the root, which ends the search.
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
