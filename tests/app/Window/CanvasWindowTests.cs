using System.Numerics;
using System.Runtime.InteropServices;
using KnifeOrbit.Desktop;
using KnifeOrbit.Desktop.UI;
using Raylib_cs;

namespace KnifeOrbit.App.Tests.Window;

/// <summary>
/// The window's picture in this process, on a private X server: what the multisampled canvas shows, and the
/// UI's font made from letters drawn ahead of the window.
/// </summary>
[Collection("Runtime")]
public sealed partial class CanvasWindowTests
{
    [WindowFact]
    public void The_canvas_shows_smoothed_edges_the_right_way_up_and_clips_from_the_top()
    {
        using var display = VirtualDisplay.Start();
        var shot = InWindow(display, canvas =>
        {
            Assert.NotNull(canvas);
            Raylib.ClearBackground(Color.White);
            Raylib.DrawTriangle(new Vector2(10, 10), new Vector2(10, 300), new Vector2(600, 10), Color.Black);
            WindowCanvas.BeginScissorMode(900, 100, 120, 80);
            Raylib.DrawRectangle(0, 0, VirtualDisplay.Width, VirtualDisplay.Height, Color.Red);
            Raylib.EndScissorMode();
        });

        // The triangle stands in the top left, where it was drawn.
        var black = shot.Find((r, g, b) => r < 8 && g < 8 && b < 8);
        Assert.InRange(black.Count, 80_000, 90_000);
        Assert.InRange(black.Centroid.Y, 90f, 110f);
        Assert.InRange(black.Centroid.X, 200f, 215f);

        // Its long edge is smoothed: greys between black and white, each a whole number of the four samples.
        var greys = 0;
        for (var y = 12; y < 298; y++)
        {
            for (var x = 12; x < 598; x++)
            {
                var (r, g, b) = shot.At(x, y);
                if (r is > 8 and < 247)
                {
                    greys++;
                    Assert.True(r == g && g == b, $"({x}, {y}) is not grey");
                    Assert.Contains(r, (int[])[63, 64, 127, 128, 191, 192]);
                }
            }
        }

        Assert.InRange(greys, 300, 1400);

        // The clipped fill is exactly the rectangle asked for, counted from the top left.
        var red = shot.Find(Screenshot.Red);
        Assert.Equal(120 * 80, red.Count);
        Assert.Equal(new Vector2(959.5f, 139.5f), red.Centroid);
    }

    [WindowFact]
    public void Letters_drawn_ahead_make_the_same_font_as_loading_it_in_the_window()
    {
        using var display = VirtualDisplay.Start();
        var prepared = new UIFont();
        var loaded = new UIFont();
        var text = UIFont.Bytes("Knife Orbit: ÄÖŞ ЖЩЯ 0123");
        UIFont.Prepare();
        var (first, second) = InWindow(display, _ => Write(prepared, text), _ => Write(loaded, text));
        Assert.True(first.Find((r, g, b) => r < 128).Count > 2000, "no text was written");
        Assert.True(first.SameAs(second), "the two fonts wrote differently");

        static void Write(UIFont font, byte[] text)
        {
            Raylib.ClearBackground(Color.White);
            font.Load();
            font.Draw(text, new Vector2(40, 200), 72, Color.Black);
            font.Draw(text, new Vector2(40, 400), 23, Color.DarkBlue);
            font.Unload();
        }
    }

    /// <summary>Opens a window as large as the screen, draws one frame on its canvas and photographs it.</summary>
    private static Screenshot InWindow(VirtualDisplay display, Action<WindowCanvas?> draw) => InWindow(display, draw, null).First;

    /// <summary>
    /// One window for both frames: a window opened again at once in the same process is sometimes refused on a
    /// busy machine, which is not what these tests are about.
    /// </summary>
    private static (Screenshot First, Screenshot Second) InWindow(VirtualDisplay display, Action<WindowCanvas?> draw, Action<WindowCanvas?>? then)
    {
        _ = SetEnv("DISPLAY", display.Name, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(VirtualDisplay.Width, VirtualDisplay.Height, "canvas test");
        Assert.True(Raylib.IsWindowReady());

        // The library adds flags to those set before, for the life of the process: a window that an earlier
        // command in this process opened hidden would leave this one hidden too.
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var canvas = WindowCanvas.Open();
        try
        {
            var first = Frame(display, canvas, draw);
            return (first, then is null ? first : Frame(display, canvas, then));
        }
        finally
        {
            canvas?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The frame drawn again until the screen shows it and holds still: the picture is handed to the X server
    /// without waiting for it, and a frame presented before the window is mapped is lost, so one frame and one
    /// photograph can show the empty screen on a busy machine.
    /// </summary>
    private static Screenshot Frame(VirtualDisplay display, WindowCanvas? canvas, Action<WindowCanvas?> draw)
    {
        Screenshot? shot = null;
        for (var i = 0; i < 20; i++)
        {
            Raylib.BeginDrawing();
            canvas?.Begin();
            draw(canvas);
            canvas?.End();
            Raylib.EndDrawing();
            Thread.Sleep(i == 0 ? 300 : 150);
            var next = Take(display);
            if (shot is not null && next.SameAs(shot) && next.Find((r, g, b) => r > 8 || g > 8 || b > 8).Count > 0)
            {
                return next;
            }

            shot = next;
        }

        return shot!;

        static Screenshot Take(VirtualDisplay display) =>
            display.Capture(Path.Combine(Path.GetTempPath(), $"canvas-{Guid.NewGuid():N}.png"));
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
