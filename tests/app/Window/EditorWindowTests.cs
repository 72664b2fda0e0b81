using System.Numerics;
using KnifeOrbit.App.Tests.CommandLine;
using KnifeOrbit.Platform.Editing;

namespace KnifeOrbit.App.Tests.Window;

/// <summary>The level editor driven as a designer drives it: a knife dragged from the palette, saved, play-tested.</summary>
[Collection("Runtime")]
public sealed class EditorWindowTests : IDisposable
{
    // The palette's first button, and a point of level01's floor in front of the player.
    private static readonly Vector2 knifeButton = new(255, 16);
    private static readonly Vector2 drop = new(640, 260);

    private readonly ContentCopy content = new("editor-window");

    public void Dispose() => content.Dispose();

    [WindowFact]
    public void A_knife_dragged_from_the_palette_is_saved_on_the_grid_where_it_was_dropped_and_the_level_plays()
    {
        var file = Path.Combine(content.Root, "scenes", "level01.json");
        var original = File.ReadAllText(file);
        using (var display = VirtualDisplay.Start())
        using (var app = AppProcess.Start(display.Name, "play", "--edit", "--scene", "level01", "--content", content.Root,
            "--prefs", content.Beside("prefs.json"), "--settings", content.Beside("settings.json")))
        {
            WaitFor(() => PaletteButtons(display) > 200, app, "the editor did not show its palette", TimeSpan.FromSeconds(180));

            // The window takes the pointer once it is mapped and focused, a moment after its first picture.
            Thread.Sleep(1500);
            display.Mouse(
                "mousemove", $"{knifeButton.X}", $"{knifeButton.Y}", "sleep", "0.3", "mousedown", "1", "sleep", "0.2",
                "mousemove", "--sync", "600", "150", "sleep", "0.2", "mousemove", "--sync", $"{drop.X}", $"{drop.Y}", "sleep", "0.3",
                "mouseup", "1", "sleep", "0.5");

            // A save waits for the placed knife to be shown, which takes longer on a busy machine: press again.
            WaitFor(() =>
            {
                display.Mouse("key", "ctrl+s", "sleep", "0.5");
                return File.ReadAllText(file) != original;
            }, app, "the scene was not saved");

            display.Mouse("key", "F5", "sleep", "1.5", "keydown", "w", "sleep", "1.5", "keyup", "w", "sleep", "0.3");
            Assert.True(PaletteButtons(display) < 20, "the play-test still shows the editor");
            display.Mouse("key", "Escape", "sleep", "1");
            WaitFor(() => PaletteButtons(display) > 200, app, "Esc did not come back to the editor");
        }

        var expected = ExpectedDrop();
        var added = File.ReadAllLines(file).Except(original.Split('\n')).ToList();
        Assert.Contains(
            $$"""    {"template": "knife", "name": "Knife6", "position": [{{Number(expected.X)}}, 0, {{Number(expected.Z)}}]}""", added);
        var check = AppRun.Bare("check", "--content", content.Root);
        Assert.True(check.Status == 0, check.Output + check.Error);
    }

    /// <summary>Where the drop point meets the floor through the editor's opening view of level01 (framed on the player), on the grid.</summary>
    private static Vector3 ExpectedDrop()
    {
        var camera = new EditorCamera();
        camera.Frame(Vector3.Zero, 8f);
        var (origin, direction) = camera.Ray(drop, new Vector2(VirtualDisplay.Width, VirtualDisplay.Height));
        var floor = Picking.Plane(origin, direction, 0)!.Value;
        return new Vector3(GridSnap.Snap(floor.X, GridSnap.DefaultStep), 0, GridSnap.Snap(floor.Z, GridSnap.DefaultStep));
    }

    private static string Number(float v) => System.Text.Json.JsonSerializer.Serialize(v);

    /// <summary>Pixels of the palette's buttons, which only the editor draws.</summary>
    private int PaletteButtons(VirtualDisplay display) =>
        display.Capture(content.Beside("shot.png")).Find((r, g, b) => r == 45 && g == 52 && b == 70).Count;

    private static void WaitFor(Func<bool> done, AppProcess app, string what, TimeSpan? limit = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.False(app.HasExited, $"the app exited: {app.Error}");
            Assert.True(clock.Elapsed < (limit ?? TimeSpan.FromSeconds(60)), what);
            Thread.Sleep(300);
        }
    }
}
