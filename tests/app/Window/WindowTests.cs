using System.Numerics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.App.Tests.Window;

[Collection("Runtime")]
public class WindowTests
{
    /// <summary>
    /// The camera pose here is repeated in SameCameraAsTheScene, and the shape positions in the
    /// drawing test; change them together. The ground is grey, with equal channels, so it passes
    /// none of the three colour filters.
    /// </summary>
    private const string ThreeCubesScene = """
        {
          "objects": [
            {
              "name": "Main Camera",
              "position": [0, 4, -10],
              "rotation": [15, 0, 0],
              "components": [ { "type": "Camera", "fieldOfView": 60 } ]
            },
            {
              "name": "Ground",
              "layer": 8,
              "position": [0, -0.5, 5],
              "components": [ { "type": "MeshRenderer", "mesh": "cube", "color": [0.6, 0.6, 0.6, 1], "size": [40, 1, 40] } ]
            },
            { "name": "Left", "position": [-3, 1, 0],
              "components": [ { "type": "MeshRenderer", "color": [0.9, 0.15, 0.15, 1], "size": [1.5, 1.5, 1.5] } ] },
            { "name": "Middle", "position": [0, 1, 0],
              "components": [ { "type": "MeshRenderer", "mesh": "sphere", "color": [0.15, 0.8, 0.2, 1], "size": [1.5, 1.5, 1.5] } ] },
            { "name": "Right", "position": [3, 1, 0],
              "components": [ { "type": "MeshRenderer", "color": [0.15, 0.3, 0.95, 1], "size": [1.5, 1.5, 1.5] } ] }
          ]
        }
        """;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    // No display named, and one named where no X server answers: the window's library would crash on the
    // second, so the program must ask the server first.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_WhereNoWindowCanOpen_ExitsWith2AndOneLineNamingRun(bool silentDisplay)
    {
        using var content = new TestContent().WithScene("three-cubes", ThreeCubesScene);
        using var app = AppProcess.Start(silentDisplay ? UnusedDisplay() : null, "play", "--content", content.Root);

        Assert.True(app.WaitForExit(Patience), "play without a display did not exit");
        Assert.Equal(2, app.ExitCode);
        var lines = app.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        Assert.Contains("'run", line, StringComparison.Ordinal);
        Assert.Equal(string.Empty, app.Output.Trim());
    }

    [WindowFact]
    public void TheWindow_HasTheGamesNameInItsTitle_AndAnIconOfItsOwn()
    {
        using var content = new TestContent().WithScene("three-cubes", ThreeCubesScene);
        using var display = VirtualDisplay.Start();
        using var app = AppProcess.Start(display.Name, "play", "--content", content.Root);

        var window = display.Ask("xdotool", "search", "--sync", "--onlyvisible", "--name", "Knife").Split('\n')[0].Trim();
        var title = display.Ask("xdotool", "getwindowname", window).Trim();

        // The window is found as soon as it is made; the icon follows a moment later.
        var icon = string.Empty;
        for (var clock = System.Diagnostics.Stopwatch.StartNew(); clock.Elapsed < Patience && !icon.Contains('=', StringComparison.Ordinal); Thread.Sleep(200))
        {
            icon = display.Ask("xprop", "-id", window, "_NET_WM_ICON");
        }

        Assert.Equal("Knife Orbit", title);
        Assert.Contains("Icon (64 x 64)", icon, StringComparison.Ordinal);
    }

    [WindowFact]
    public void Play_DrawsTheSceneFromItsCamera_WithPlusXOnTheRight()
    {
        using var content = new TestContent().WithScene("three-cubes", ThreeCubesScene);
        using var display = VirtualDisplay.Start();
        using var app = AppProcess.Start(display.Name, "play", "--content", content.Root);

        // One shot must satisfy all three counts, so the positions compared below come from the
        // same picture.
        var shot = WaitForShot(display, app, "three-cubes", s =>
            s.Find(Screenshot.Red).Count > 800 && s.Find(Screenshot.Green).Count > 800 && s.Find(Screenshot.Blue).Count > 800);

        var red = shot.Find(Screenshot.Red);
        var green = shot.Find(Screenshot.Green);
        var blue = shot.Find(Screenshot.Blue);

        // The red cube stands at x = -3 and the blue one at +3: with the camera looking along +Z, +X is on the right.
        Assert.True(red.Centroid.X < green.Centroid.X && green.Centroid.X < blue.Centroid.X, $"red {red.Centroid}, green {green.Centroid}, blue {blue.Centroid}");
        // The green sphere stands at x = 0, as the camera does, so its centre belongs within 40
        // pixels of column 640, that is 600 to 680.
        Assert.InRange(green.Centroid.X, (VirtualDisplay.Width / 2f) - 40, (VirtualDisplay.Width / 2f) + 40);

        // Where the camera's own maths puts each shape is where the window drew it, so picking by screen rays
        // finds what the player sees.
        var camera = SameCameraAsTheScene();
        foreach (var (found, world) in new[] { (red, new Vector3(-3, 1, 0)), (green, new Vector3(0, 1, 0)), (blue, new Vector3(3, 1, 0)) })
        {
            // Taking 60 degrees as the vertical angle, the shapes lie about 10.4 units deep, so x
            // = 3 falls some 179 pixels right of the centre, near column 819.
            var expected = camera.WorldToScreenPoint(world);
            // The 30 pixels leave room because a centroid averages the visible coloured faces,
            // while the projected point is the middle of the solid.
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), found.Centroid) < 30f, $"{world} drawn at {found.Centroid}, projected to {expected}");
        }

        // Lit, not flat: the shapes and the ground show many shades.
        Assert.True(shot.DistinctColours() > 200, $"{shot.DistinctColours()} colours");
        // The shot only proves the game was alive when photographed; this catches an exit since
        // then.
        Assert.False(app.HasExited, $"the window closed by itself: {app.Error}");
    }

    [WindowFact]
    public void Play_PoolerDemo_ShowsTheShapesOfItsThreePools()
    {
        using var display = VirtualDisplay.Start();
        using var app = AppProcess.Start(display.Name, "play", "--content", RepositoryContent(), "--build", "demos", "--scene", "pooler-demo");

        // Requires the three colours together in one shot, so a pool whose shapes have not
        // appeared yet keeps the wait going.
        var shot = WaitForShot(display, app, "pooler-demo", s =>
            s.Find(Screenshot.Red).Count > 150 && s.Find(Screenshot.Green).Count > 150 && s.Find(Screenshot.Blue).Count > 150);

        Assert.False(app.HasExited, $"the window closed by itself: {app.Error}");
        Assert.True(shot.DistinctColours() > 50);
    }

    /// <summary>
    /// Builds the camera in the test process, without a window. The field of view is not set here,
    /// so the comparison relies on the component's default agreeing with the scene's 60.
    /// </summary>
    private static Camera SameCameraAsTheScene()
    {
        Camera? camera = null;
        var runtime = new Runtime(new CodeSceneSource().Add("camera", (rt, roots) =>
        {
            var o = new SceneObject(rt, "Main Camera");
            o.Transform.Position = new Vector3(0, 4, -10);
            o.Transform.LocalEulerAngles = new Vector3(15, 0, 0);
            camera = o.AddComponent<Camera>();
            roots.Add(o);
        }));
        // Loading runs the builder above, which is what assigns camera; before this call it is
        // still null.
        runtime.LoadSceneNow(0);
        // Gives the projection the virtual screen's 1280 by 720 pixels, so its results can be
        // compared with screenshot positions.
        runtime.Input.ScreenSize = new Vector2(VirtualDisplay.Width, VirtualDisplay.Height);
        return camera!;
    }

    private static string RepositoryContent()
    {
        // Climbs from the test output folder towards the root, and the nearest folder holding
        // content/project.json wins. Asking for the file skips an unrelated folder that is merely
        // named content.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "project.json")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException($"No content folder above {AppContext.BaseDirectory}.");
    }

    // The app takes a moment to start and the demo spawns over time: photograph until the shot shows what is
    // expected. A failing test keeps its last shot in the temp folder for a person to look at; so do passing
    // ones when KNIFE_ORBIT_KEEP_SHOTS is set.
    private static Screenshot WaitForShot(VirtualDisplay display, AppProcess app, string name, Func<Screenshot, bool> done)
    {
        // Other test runs may photograph at the same time: every run keeps its own file.
        var path = Path.Combine(Path.GetTempPath(), $"knife-orbit-{name}-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Screenshot? shot = null;
        while (clock.Elapsed < Patience)
        {
            Thread.Sleep(500);
            // Stops at once with the app's errors if it has died, rather than photographing an
            // empty screen until the time is up.
            Assert.False(app.HasExited, $"the app exited with {(app.HasExited ? app.ExitCode : 0)}: {app.Error}");
            shot = display.Capture(path);
            if (done(shot))
            {
                // Reached only when the shot was accepted; the timeout path below never deletes,
                // which is how a failing shot survives.
                if (Environment.GetEnvironmentVariable("KNIFE_ORBIT_KEEP_SHOTS") is null)
                {
                    File.Delete(path);
                }

                return shot;
            }
        }

        // With no shot taken the counts are null and print as blanks.
        var r = shot?.Find(Screenshot.Red).Count;
        var g = shot?.Find(Screenshot.Green).Count;
        var b = shot?.Find(Screenshot.Blue).Count;
        Assert.Fail($"The window never showed the expected shapes (last shot {path}: red {r}, green {g}, blue {b} pixels). App errors: {app.Error}");
        // Assert.Fail throws, so this line only satisfies the compiler.
        return shot!;
    }

    private static string UnusedDisplay()
    {
        var n = 4321;
        while (File.Exists($"/tmp/.X11-unix/X{n}"))
        {
            n++;
        }

        return ":" + n;
    }
}
