/*
 * Launches the game with window sizes far too large or too small in its settings file, and checks
 * that it stays open, draws the scene and writes back a size that fits the screen. Each launch has
 * its own settings file, while the display, content and preferences are shared. WaitFor polls the
 * file through Size, and then the screen, giving up early if the game exits.
 */
using System.Diagnostics;
using System.Text.Json;

namespace KnifeOrbit.App.Tests.Window;

/// <summary>A window size in the settings that no screen can show never keeps the game from opening.</summary>
[Collection("Runtime")]
public sealed class WindowSizeSettingsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "knife-orbit-tests", Guid.NewGuid().ToString("N"));

    public WindowSizeSettingsTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void Extreme_window_sizes_open_within_the_screen_and_the_file_is_mended()
    {
        // One display for the four launches; each launch is a new process, as a player starting the game again.
        using var display = VirtualDisplay.Start();
        using var content = new TestContent().WithScene("cubes", """
            { "objects": [
              { "name": "Main Camera", "position": [0, 2, -8], "components": [ { "type": "Camera" } ] },
              { "name": "Cube", "components": [ { "type": "MeshRenderer", "color": [0.9, 0.15, 0.15, 1], "size": [2, 2, 2] } ] } ] }
            """);
        // Three sizes exceed the 1280 × 720 screen and the last is below the least accepted size,
        // 480 × 400. The widths must differ, because they name each launch's files.
        foreach (var (width, height) in new[] { (65535, 65535), (40000, 40000), (8000, 8000), (100, 100) })
        {
            var settings = Path.Combine(folder, $"settings-{width}.json");
            File.WriteAllText(settings, $$"""{ "windowWidth": {{width}}, "windowHeight": {{height}} }""");
            using var app = AppProcess.Start(
                display.Name, "play", "--content", content.Root,
                "--prefs", Path.Combine(folder, "prefs.json"), "--settings", settings, "--record", Path.Combine(folder, $"r{width}.jsonl"));

            // A null from Size does not match the pattern, so an unreadable file means waiting on.
            // Changing either number is enough here; the ranges are checked below.
            var mended = WaitFor(() => Size(settings) is var (w, h) && (w, h) != (width, height), app);
            Assert.True(mended, $"{width} × {height}: the settings were not mended: {app.Error}");
            Assert.False(app.HasExited, $"{width} × {height}: the window closed: {app.Error}");
            var (mendedWidth, mendedHeight) = Size(settings)!.Value;
            // So 65535 must come down to 1280 or less, and 100 must go up to 480 or more.
            Assert.InRange(mendedWidth, 480, VirtualDisplay.Width);
            Assert.InRange(mendedHeight, 400, VirtualDisplay.Height);
            Assert.True(WaitFor(() => display.Capture(Path.Combine(folder, $"shot-{width}.png")).Find(Screenshot.Red).Count > 100, app), $"{width} × {height}: nothing was drawn");
            // The output must mention the width first asked for, such as 65535, not only the
            // mended one.
            Assert.Contains($"{width}", app.Output, StringComparison.Ordinal);
        }
    }

    /// <summary>Polls until done; a busy machine can take a minute to start the game.</summary>
    private static bool WaitFor(Func<bool> done, AppProcess app)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(120) && !app.HasExited)
        {
            if (done())
            {
                return true;
            }

            Thread.Sleep(250);
        }

        // One last look, for a condition that came true after the last poll or just before the
        // game exited.
        return done();
    }

    /// <summary>
    /// Gives null when the file is missing, is only partly written, or lacks a whole number for
    /// either property, so a poll can simply try again.
    /// </summary>
    private static (int Width, int Height)? Size(string path)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            return (root.GetProperty("windowWidth").GetInt32(), root.GetProperty("windowHeight").GetInt32());
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }
}
