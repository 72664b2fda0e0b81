using KnifeOrbit.Platform;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// Runs the game in a window in real time: a <see cref="FixedRateLoop"/> paces fixed-length game frames to the
/// clock, and this host feeds it the window's size and input and draws the frames it is asked to draw.
/// </summary>
public static class DesktopHost
{
    /// <summary>True when a window can be opened: an X or Wayland display is named in the environment.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Opens the window and runs frames until Esc or the close button; returns the exit status: 0 after a clean
    /// close, 2 when there is no display to open a window on. Input comes from the mouse, keyboard, touch screen
    /// and gamepad, unless the runtime already has an input device (a script or the autopilot).
    /// </summary>
    public static int Run(Runtime runtime, DesktopHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        if (!HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }

        var console = new ConsoleOverlay { Visible = options.ConsoleOpen };
        var renderer = new SceneRenderer(console) { DebugDrawOn = options.DebugDrawOn };
        var previousRenderer = runtime.Renderer;
        var previousDevice = runtime.Input.Device;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Escape);
            renderer.Load();
            runtime.Renderer = new WindowRenderer(renderer);
            runtime.Log.AddSink(console);
            // A device chosen by the app (an input script, the autopilot) drives the window too.
            runtime.Input.Device ??= new RaylibInputDevice();
            Loop(runtime);
        }
        finally
        {
            runtime.Log.RemoveSink(console);
            runtime.Renderer = previousRenderer;
            runtime.Input.Device = previousDevice;
            renderer.Unload();
            Raylib.CloseWindow();
        }

        return 0;
    }

    private static string NoDisplayMessage =>
        "knife-orbit: no display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset); use 'run --seconds S' to play without a window.";

    private static void Loop(Runtime runtime)
    {
        // The loop paces itself, so that the game may change its target frame rate at any time.
        Raylib.SetTargetFPS(0);
        var loop = new FixedRateLoop(runtime, new RealTimeClock());
        while (!Raylib.WindowShouldClose())
        {
            runtime.Input.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            loop.Turn();
        }
    }
}
