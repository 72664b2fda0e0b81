using System.Numerics;
using KnifeOrbit.Desktop.Editor;
using KnifeOrbit.Desktop.Shell;
using KnifeOrbit.Desktop.UI;
using KnifeOrbit.Platform.Audio;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Editing;
using KnifeOrbit.Platform.Replay;
using KnifeOrbit.Platform.Settings;
using KnifeOrbit.Platform.Shell;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// Runs the game in a window in real time: a <see cref="FixedRateLoop"/> paces fixed-length game frames to the
/// clock, and this host feeds it the window's size and input and draws the frames it is asked to draw.
/// </summary>
public sealed class DesktopHost : IGameHost
{
    private readonly DesktopHostOptions options;

    /// <summary>A host that runs its runtime in a window with these options.</summary>
    public DesktopHost(DesktopHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
    }

    /// <inheritdoc cref="Run(Runtime, DesktopHostOptions)"/>
    public int Run(Runtime runtime) => Run(runtime, options);

    /// <summary>True when a window can be opened: the system's window layer answers and gives OpenGL.</summary>
    public static bool HasDisplay() => WindowSystem.Problem() is null;

    /// <summary>
    /// Opens the window at the size and mode of <paramref name="settings"/> before there is a runtime to run in
    /// it, so that the window system's slow start overlaps the game's composition; pass the result as
    /// <see cref="DesktopHostOptions.Window"/>. Ask <see cref="HasDisplay"/> first. The window stays hidden until
    /// <see cref="Run(Runtime, DesktopHostOptions)"/> shows it, so a game that fails to compose never flashes one.
    /// </summary>
    public static OpenedWindow OpenWindow(PlayerSettings settings, string title) => OpenAt(settings, title, hidden: true);

    private static OpenedWindow OpenAt(PlayerSettings settings, string title, bool hidden)
    {
        ArgumentNullException.ThrowIfNull(settings);
        UIFont.Prepare();
        var mode = new WindowMode();
        var warnings = new List<string>();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var mended = mode.Open(settings, title, warnings.Add, hidden);
        return new OpenedWindow(mode, settings, Raylib.IsWindowReady(), mended, warnings);
    }

    /// <summary>
    /// Opens the window and runs frames until "Quit to desktop" or the close button; returns the exit status: 0
    /// after a clean close, 2 when no window can be opened (one line says why). Input comes from the mouse,
    /// keyboard, touch screen and gamepad, unless the runtime already has an input device (a script or the
    /// autopilot); the window's own keys (Esc, F1, backquote, F11) work either way. The window opens at the size
    /// and mode of the runtime's <see cref="PlayerSettings"/>, and its <see cref="SettingsFile"/>, when there is
    /// one, keeps what the player changes.
    /// </summary>
    public static int Run(Runtime runtime, DesktopHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        var opened = options.Window;
        if (opened is null && WindowSystem.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        var settings = runtime.Services.Find<PlayerSettings>();
        if (settings is null)
        {
            settings = new PlayerSettings();
            runtime.Services.Set(settings);
        }

        if (opened is not null && !ReferenceEquals(opened.Settings, settings))
        {
            throw new InvalidOperationException("The window was opened with settings other than the runtime's.");
        }

        var settingsFile = runtime.Services.Find<SettingsFile>();
        opened ??= OpenAt(settings, options.Title, hidden: false);
        foreach (var warning in opened.Warnings)
        {
            runtime.Log.Warning(warning);
        }

        var mode = opened.Mode;
        var mended = opened.Mended;
        if (!opened.Ready)
        {
            Console.Error.WriteLine(WindowSystem.NotOpened);
            return 2;
        }

        WindowMode.Show();

        if (mended || settingsFile?.Mended == true)
        {
            // The next launch opens at the size that worked, without being told again.
            settingsFile?.Save(settings);
        }

        WindowIcon.Set();
        options.StartMark?.Invoke("window shown");

        var renderer = opened.Renderer ?? new SceneRenderer(new ConsoleOverlay());
        var console = renderer.Console;
        console.Visible = options.ConsoleOpen;
        renderer.DebugDrawOn = options.DebugDrawOn;
        var overlay = new ShellOverlay();
        var menu = new PauseMenu(settings, () => options.RestartLevel(runtime), options.MenuPages);
        var requests = runtime.Services.Find<MenuRequests>();
        if (requests is null)
        {
            requests = new MenuRequests();
            runtime.Services.Set(requests);
        }

        var previousRenderer = runtime.Renderer;
        var previousDevice = runtime.Input.Device;
        RaylibAudioOutput? audio = null;
        WindowCanvas? canvas = null;
        var savedVersion = settings.Version;
        var source = runtime.Scenes.Source as ContentSceneSource;
        var reload = source is null ? null : new SceneReload(runtime);
        using var watcher = options.WatchContent && source is not null ? new ContentWatcher(source.Library.Folder.Root) : null;

        // A replay shows what was played; it is never edited.
        var editor = source is null || options.Replay is not null ? null : new EditorView(runtime, new EditorSession(runtime, source));
        if (editor is not null && options.EditorEntered is { } entered)
        {
            editor.Session.Entered += entered;
        }

        try
        {
            // Esc belongs to the pause menu; only the close button and "Quit to desktop" end the loop.
            Raylib.SetExitKey(KeyboardKey.Null);
            mode.Start(settings);
            var front = options.Front;
            if (runtime.Services.Find<AudioService>() is { } sounds)
            {
                audio = RaylibAudioOutput.Start(sounds, runtime.Log);
            }

            // The first picture is the screen's UI (the title, the HUD) over the sky, drawn straight into the
            // window: the world's meshes and shaders, the multisampled canvas's pictures and the audio device
            // take longer to make than that picture takes to draw. They are made right after it, and from the
            // second frame on the world stands behind the UI, its edges smoothed; the sounds started meanwhile
            // play from their start once the device pulls.
            var startMark = options.StartMark;
            WindowRenderer? shown = null;
            shown = new WindowRenderer(renderer, () =>
            {
                editor?.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                overlay.Draw(menu, front, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }, () =>
            {
                startMark?.Invoke("first picture");
                if (!renderer.Loaded)
                {
                    renderer.Load();
                    startMark?.Invoke("renderer loaded");
                }

                canvas = WindowCanvas.Open(runtime.Log.Warning);
                shown!.Canvas = canvas;
                startMark?.Invoke("canvas made");
                if (audio is not null)
                {
                    audio.OpenDevice();
                    startMark?.Invoke("audio open");
                }
            });
            runtime.Renderer = shown;
            runtime.Log.AddSink(console);
            // A device chosen by the app (an input script, the autopilot) drives the window too.
            runtime.Input.Device ??= new RaylibInputDevice(settings);
            if (runtime.Services.Find<IGamepadRumble>() is null)
            {
                runtime.Services.Set<IGamepadRumble>(Rumble.GamepadRumble.ForThisSystem());
            }

            if (options.EditAtStart)
            {
                editor?.Session.Enter();
            }

            var window = new Window(renderer, console, overlay, menu, front, options.ShowcaseView, mode, settings, settingsFile, reload, options.ReloadRequested, watcher, editor, runtime.Input.Device as RaylibInputDevice);
            Loop(runtime, window, ref savedVersion, options.Replay);
        }
        finally
        {
            audio?.Dispose();
            runtime.Log.RemoveSink(console);
            runtime.Renderer = previousRenderer;
            runtime.Input.Device = previousDevice;
            mode.Remember(settings);
            if (settings.Version != savedVersion)
            {
                settingsFile?.Save(settings);
            }

            overlay.Unload();
            editor?.Unload();
            renderer.Unload();
            canvas?.Dispose();
            Raylib.CloseWindow();
        }

        return 0;
    }

    private static void Loop(Runtime runtime, Window w, ref long savedVersion, ReplayRunner? replay)
    {
        // The loop paces itself, so that the game may change its target frame rate at any time.
        Raylib.SetTargetFPS(0);
        var menu = w.Menu;
        var clock = new RealTimeClock();
        var frames = new FixedRateLoop(runtime, clock);
        var front = w.Front;
        var loop = new PausableLoop(runtime, frames, menu, front);
        if (w.Editor is { } editor)
        {
            loop.Hold = () => editor.Holds;
        }

        var viewer = replay is null ? null : new ReplayViewer(runtime, replay, frames, clock);
        var input = new WindowInput(w.Settings);
        using var quickClicks = new QuickClicks();
        var volumes = new AudioVolumeSync();
        var wasFocused = Raylib.IsWindowFocused();
        try
        {
            while (!Raylib.WindowShouldClose() && !menu.QuitRequested && front?.QuitRequested != true)
            {
                var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                runtime.Input.ScreenSize = screen;
                input.Sample();
                front?.Poll();
                var shellWasOpen = menu.IsOpen || front?.IsOpen == true || w.Editor?.Holds == true;
                var clicks = quickClicks.Look();
                if (clicks > 0 && shellWasOpen)
                {
                    input.AddQuickClick();
                }

                // The editor has Esc and F5 while it is open or play-testing.
                var editorKeys = w.Editor?.Update(screen, input) ?? false;
                w.Renderer.DrawsScreenUI = w.Editor?.Holds != true;
                HandleWindowKeys(input, w, runtime, editorKeys);

                // Losing the focus pauses (the editor holds the game still already); getting it back leaves the
                // choice to resume to the player.
                var focused = Raylib.IsWindowFocused();
                if (wasFocused && !focused && front?.IsOpen != true && w.Editor?.Holds != true)
                {
                    menu.Open();
                }

                wasFocused = focused;
                if (runtime.Services.Find<MenuRequests>()?.Take() is { } page)
                {
                    menu.OpenPage(page);
                }

                if (menu.IsOpen && menu.Listening is not null)
                {
                    // The settings wait for a key to bind: the next key pressed is the one, whatever it does elsewhere.
                    if (input.FirstKey != PhysicalKey.None)
                    {
                        menu.TakeKey(input.FirstKey);
                    }
                    else if (input.PadBack)
                    {
                        menu.Escape();
                    }

                    if (input.PointerKnown)
                    {
                        menu.Pointer(input.Pointer, screen);
                    }
                }
                else if (menu.IsOpen && input.Pauses == 0)
                {
                    foreach (var command in input.Commands)
                    {
                        menu.Handle(command);
                    }

                    if (input.PointerKnown)
                    {
                        menu.Pointer(input.Pointer, screen);
                    }
                }
                else if (front?.IsOpen == true && !menu.IsOpen)
                {
                    foreach (var command in input.Commands)
                    {
                        front.Handle(command);
                    }

                    if (input.PointerKnown)
                    {
                        front.Pointer(input.Pointer, screen);
                    }

                    if (front.TakeSettingsRequest())
                    {
                        menu.OpenSettings();
                    }
                }
                else
                {
                    viewer?.Handle(input.Commands);
                }

                // Taps too quick for the window's state go to the game, unless they were the menus'.
                if (!shellWasOpen && !menu.IsOpen && front?.IsOpen != true && w.Editor?.Holds != true && w.Device is { } device)
                {
                    device.AddPointerTaps(clicks);
                    device.AddKeyTaps(input);
                }

                w.Mode.Apply(w.Settings);
                volumes.Update(w.Settings, runtime.Services.Find<IAudioService>());
                if (w.Settings.Version != savedVersion && !menu.IsDragging)
                {
                    w.SettingsFile?.Save(w.Settings);
                    savedVersion = w.Settings.Version;
                }

                w.Renderer.ViewFrom = front is { IsOpen: true, Page.Style: MenuPageStyle.Showcase } && !menu.IsOpen
                    ? w.ShowcaseView?.Invoke(front.Page)
                    : null;
                if (menu.IsOpen || front?.IsOpen == true || viewer?.Turn() != true)
                {
                    loop.Turn();
                }
            }
        }
        finally
        {
            loop.Thaw();
        }
    }

    private static void HandleWindowKeys(WindowInput input, Window w, Runtime runtime, bool editorKeys)
    {
        // While the settings wait for a key to bind, every key is that key.
        if (w.Menu.IsOpen && w.Menu.Listening is not null)
        {
            return;
        }

        // A page of the scene with a back button takes Esc itself, in the game frame; the start button still pauses.
        var takesEscape = !w.Menu.IsOpen && w.Front?.IsOpen != true && runtime.Services.Find<Platform.UI.UISystem>() is { TakesEscape: true };
        for (var i = 0; i < (editorKeys ? 0 : takesEscape ? input.Starts : input.Pauses); i++)
        {
            // Over the title's pages Esc goes back a page; the pause menu is for play.
            if (w.Front?.IsOpen == true && !w.Menu.IsOpen)
            {
                w.Front.Back();
            }
            else
            {
                w.Menu.Escape();
            }
        }

        if (input.ToggleDebugDraw)
        {
            w.Renderer.DebugDrawOn = !w.Renderer.DebugDrawOn;
        }

        if (input.ToggleConsole)
        {
            w.Console.Toggle();
        }

        if (input.ToggleFullScreen)
        {
            w.Settings.FullScreen = !w.Settings.FullScreen;
        }

        // F5, or a saved content file with --watch-content: the scene again from its files, the view kept.
        if (((input.Reload && !editorKeys) | (w.Watcher?.TakeChange() ?? false)) && w.Reload is not null)
        {
            w.ReloadRequested?.Invoke();
            w.Reload.Request();
        }
    }

    private sealed record Window(
        SceneRenderer Renderer,
        ConsoleOverlay Console,
        ShellOverlay Overlay,
        PauseMenu Menu,
        FrontMenu? Front,
        Func<MenuPage, (Vector3 Eye, Vector3 Target)?>? ShowcaseView,
        WindowMode Mode,
        PlayerSettings Settings,
        SettingsFile? SettingsFile,
        SceneReload? Reload,
        Action? ReloadRequested,
        ContentWatcher? Watcher,
        EditorView? Editor,
        RaylibInputDevice? Device);
}
