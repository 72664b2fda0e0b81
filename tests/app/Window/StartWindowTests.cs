/*
 * Starts the game on a private X display with a project file whose fallLimit is text, and checks
 * that it ends with code 2 and one error line without ever showing a window. While the process
 * lives, the test keeps asking the display for the game's viewable windows and gathers their ids.
 * It judges the exit and the ids only once the process has ended.
 */
using System.Diagnostics;

namespace KnifeOrbit.App.Tests.Window;

/// <summary>The window opens while the game is composed, but is seen only once there is a game to show.</summary>
[Collection("Runtime")]
public sealed class StartWindowTests
{
    [WindowFact]
    public void Content_that_does_not_load_is_one_line_and_no_window_is_ever_seen()
    {
        using var display = VirtualDisplay.Start();
        using var content = new TestContent().WithScene("empty", """{ "objects": [] }""");
        content.Write("project.json", """{ "fallLimit": "low" }""");
        // Lies beside the content folder, so disposing the content does not remove it and the test
        // deletes it at the end.
        var prefs = Path.Combine(content.Root, "..", Path.GetFileName(content.Root) + "-prefs.json");

        using var app = AppProcess.Start(display.Name, "play", "--content", content.Root, "--prefs", prefs);
        var seen = new List<string>();
        var clock = Stopwatch.StartNew();
        while (!app.HasExited && clock.Elapsed < TimeSpan.FromSeconds(120))
        {
            seen.AddRange(ViewableGameWindows(display));
        }

        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not end");
        Assert.Equal(2, app.ExitCode);
        Assert.Equal("project.json: $.fallLimit: expected a number, found a string \"low\"", app.Error.Trim());
        Assert.Empty(seen);
        File.Delete(prefs);
    }

    /// <summary>The ids of the game's windows that are mapped on the display now.</summary>
    private static IEnumerable<string> ViewableGameWindows(VirtualDisplay display)
    {
        string tree;
        try
        {
            // Ask throws when the tool exits with an error; that round then counts as having no
            // windows.
            tree = display.Ask("xwininfo", "-root", "-tree");
        }
        catch (InvalidOperationException)
        {
            yield break;
        }

        foreach (var line in tree.Split('\n'))
        {
            if (!line.Contains("\"Knife Orbit\"", StringComparison.Ordinal))
            {
                continue;
            }

            // A line such as 0x400007 "Knife Orbit": ... gives the id 0x400007.
            var id = line.Trim().Split(' ')[0];
            string info;
            try
            {
                info = display.Ask("xwininfo", "-id", id);
            }
            catch (InvalidOperationException)
            {
                // The window went between the two questions.
                continue;
            }

            // A window that is made but not yet mapped reports another state, so it does not count
            // as seen.
            if (info.Contains("IsViewable", StringComparison.Ordinal))
            {
                yield return id;
            }
        }
    }
}
