/*
 * Run parses the options, composes the scene, then opens the window, and only after that the
 * canvas and renderer. The same Frame method drives both phases: first the warm-up, then either an
 * early return with the picture saved or the timed loop. Whichever way the phases end, the finally
 * block takes the renderer, canvas and window down in that order.
 */
using System.Diagnostics;
using System.Globalization;
using KnifeOrbit.Desktop;
using Raylib_cs;

namespace KnifeOrbit.Bench.Render;

/// <summary>
/// The window's frame rate on a level (a crowded level04 unless told): game frames of a fixed 1/60 s, each drawn
/// by the scene renderer into a 1280 × 720 window on its multisampled canvas as the desktop host does, counted over a stretch of wall time
/// after a warm-up. With <c>--shot PATH</c> it saves the window as shown after the warm-up instead.
/// Usage: <c>window [--scene NAME] [--extra N] [--autopilot] [--seconds S] [--warmup FRAMES] [--shot PATH]</c>.
/// </summary>
internal static class WindowRun
{
    /// <summary>
    /// Given both to InitWindow and to ShownPicture.Save, so the two must stay the same text.
    /// </summary>
    private const string Title = "render bench";

    public static int Run(string[] args)
    {
        var extra = 100;
        var seconds = 10.0;
        var warmup = 30;
        string? shot = null;
        var scene = "level04";
        var autopilot = false;
        // Index 0 is skipped, and options are read in pairs of name and value.
        for (var i = 1; i < args.Length; i += 2)
        {
            if (args[i] == "--autopilot")
            {
                autopilot = true;
                // A flag has no value, so this step back makes the loop's += 2 a net step of one:
                // a flag at index 3 sets i to 2, and the next option is read at 4.
                i--;
                continue;
            }

            if (i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"window: {args[i]} needs a value");
                return 2;
            }

            var value = args[i + 1];
            switch (args[i])
            {
                case "--scene": scene = value; break;
                case "--extra": extra = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(value, CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--shot": shot = value; break;
                default: Console.Error.WriteLine($"window: unknown option {args[i]}"); return 2;
            }
        }

        var runtime = RenderScene.Compose(scene, extra, 120, autopilot);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, Title);
        // Zero lifts raylib's frame cap, so the rate reflects the work and not a waiting loop.
        Raylib.SetTargetFPS(0);
        var canvas = WindowCanvas.Open(Console.Error.WriteLine);
        var renderer = new SceneRenderer(new ConsoleOverlay());
        renderer.Load();
        runtime.Renderer = renderer;
        try
        {
            for (var i = 0; i < warmup; i++)
            {
                // Only the last warm-up frame gets the path: with 30 frames, the one where i is
                // 29.
                Frame(runtime, canvas, i == warmup - 1 ? shot : null);
            }

            if (shot is not null)
            {
                Console.WriteLine($"{scene} extra {extra}: saved {shot}");
                return 0;
            }

            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            var frames = 0;
            // The time is checked before a frame starts, so the last one can run past the limit;
            // elapsed is therefore read again afterwards for the division.
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                Frame(runtime, canvas, null);
                frames++;
            }

            var elapsed = clock.Elapsed.TotalSeconds;
            var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{scene} extra {extra}: {frames} frames in {elapsed:F2} s = {frames / elapsed:F2} fps, {elapsed * 1000 / frames:F1} ms per frame, {cpuMs / frames:F0} ms of processor time per frame (all threads), {renderer.MeshDrawCalls} mesh draws"));
            return 0;
        }
        finally
        {
            runtime.Renderer = null;
            // Unloading needs the graphics context, which CloseWindow destroys, so the window goes
            // last.
            renderer.Unload();
            canvas?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void Frame(Platform.Core.Runtime runtime, WindowCanvas? canvas, string? shot)
    {
        // The window can be resized, so the size is read afresh each frame.
        runtime.Input.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        canvas?.Begin();
        runtime.Frame(RenderScene.Dt);
        canvas?.End();
        Raylib.EndDrawing();
        // Saving waits for EndDrawing, which puts the frame on the window. A false result throws,
        // and Run's finally still cleans up.
        if (shot is not null && !ShownPicture.Save(shot, Title))
        {
            throw new InvalidOperationException("window: --shot reads the window from its X server, and there is none");
        }
    }
}
