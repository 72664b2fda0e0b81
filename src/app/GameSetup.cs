using System.Globalization;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Audio;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Navigation;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.App;

/// <summary>
/// Composes a runtime from the command-line options: content and its scene source, the project's physics
/// settings, the seed, the log sinks and the input device, then the systems and services of the other
/// subsystems. Hosts only run what this returns.
/// </summary>
public static class GameSetup
{
    /// <summary>The component classes level files may name: the platform's and the game's.</summary>
    public static ComponentRegistry CreateRegistry(params System.Reflection.Assembly[] more) =>
        new(new ComponentTable[] { Game.Framework.GameComponentTable.Instance }, more);

    /// <summary>Finds and opens the content folder named by <c>--content</c>, or found from the current
    /// folder upwards, then from the program's folder upwards.</summary>
    public static ContentLibrary OpenContent(AppOptions options, string currentDirectory) =>
        new(new ContentFolder(ContentRoot(options, currentDirectory)), CreateRegistry([.. options.ComponentAssemblies]));

    /// <summary>The full path of the content folder <see cref="OpenContent"/> opens.</summary>
    public static string ContentRoot(AppOptions options, string currentDirectory)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.ContentDirectory is { } given)
        {
            var root = Path.GetFullPath(given, currentDirectory);
            return Directory.Exists(root) ? root : throw new UsageException($"--content: there is no folder '{given}'");
        }

        return ContentFolder.Find(currentDirectory) ?? ContentFolder.Find(AppContext.BaseDirectory)
            ?? throw new UsageException("no content folder found here or above; name one with --content DIR");
    }

    /// <summary>Loads the build named by <c>--build</c>; a path is taken from the current folder.</summary>
    public static ContentBuild OpenBuild(ContentLibrary library, AppOptions options, string currentDirectory)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(options);
        var build = ContentBuild.IsPath(options.Build) ? Path.GetFullPath(options.Build, currentDirectory) : options.Build;
        return library.LoadBuild(build);
    }

    /// <param name="library">The content already opened with <see cref="OpenContent"/> for these options, if any.</param>
    /// <param name="settings">The player's settings already read, if they were.</param>
    public static GameSession Compose(AppOptions options, TextWriter output, string currentDirectory, ContentLibrary? library = null, SettingsRead? settings = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        library ??= OpenContent(options, currentDirectory);
        StartupTiming.Mark("content opened");
        var project = library.Project;
        var build = OpenBuild(library, options, currentDirectory);
        StartupTiming.Mark("project and build read");
        var startIndex = StartIndex(options, build);
        var seed = options.Seed ?? (options.Command == AppCommand.Play ? Environment.TickCount : 0);

        var scenes = new ContentSceneSource(library, build);
        var runtime = new Runtime(StartupTiming.Timed(scenes), seed);
        runtime.Time.FixedDelta = project.Physics.FixedDelta;
        runtime.Time.TargetFrameRate = project.TargetFrameRate;
        runtime.Services.Set(project);
        runtime.Services.Set(project.Physics);
        runtime.Services.Set(library);

        runtime.Log.AddSink(options.LogFormat == LogFormat.Jsonl
            ? new JsonLinesLogSink(output)
            : new ConsoleLogSink(output, colour: output == Console.Out && !Console.IsOutputRedirected));

        if (options.InputPath is { } inputPath)
        {
            runtime.Input.Device = ReadInputScript(runtime, Path.GetFullPath(inputPath, currentDirectory), inputPath);
        }

        var sounds = SoundBank.Load(library.Folder);
        StartupTiming.Mark("sound bank made");
        InstallSystems(runtime, library, sounds, options.PosesEvaluated, seed);
        StartupTiming.Mark("systems installed");

        // Store and services: the persistent store (--prefs), analytics (--analytics) and reports (--reports).
        ServiceSetup.Compose(runtime, options, startIndex, currentDirectory, settings);

        // The shop's upgrades change the settings a level starts with, read from the store at each load.
        Game.Economy.UpgradeSettings.Install(runtime);

        // Autopilot (--autopilot): plays the level in place of the input device.
        if (options.Autopilot)
        {
            runtime.Input.Device = new Game.Autopilot.Autopilot(runtime);
        }

        return new GameSession(runtime, library, build, startIndex, seed);
    }

    /// <summary>
    /// The systems, each installed here and nowhere else, for a game and for <c>check</c> alike (their checks of a
    /// loading scene are part of them): physics from project.Physics; animation (the window also poses the rigs);
    /// navigation, baked from the static colliders of the ground layer whenever a scene becomes active; the UI;
    /// audio from the content's sound bank (the window plays it, a headless run only reports each play).
    /// </summary>
    public static void InstallSystems(Runtime runtime, ContentLibrary library, SoundBank sounds, bool posesEvaluated, int seed)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(library);
        var physics = library.Project.Physics;
        runtime.Services.Set(new AnimationLibrary(library.Folder.FullPath(ContentLibrary.AssetsFolder)));
        runtime.Install(
            new PhysicsWorld(physics),
            new AnimationSystem { EvaluatePoses = posesEvaluated },
            new NavigationWorld(physics.GroundLayer, new NavigationGridSettings()),
            new UISystem(),
            new AudioService(sounds, runtime.Time, runtime.Log, seed));
    }

    private static int StartIndex(AppOptions options, ContentBuild build)
    {
        if (options.Scene is not { } scene)
        {
            return 0;
        }

        var scenes = string.Join(", ", build.SceneNames);
        if (int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            return index < build.SceneNames.Count ? index
                : throw new UsageException($"--scene {scene}: {build.File} has {build.SceneNames.Count} scenes ({scenes})");
        }

        var byName = build.SceneNames.ToList().IndexOf(scene);
        return byName >= 0 ? byName : throw new UsageException($"--scene: there is no scene '{scene}' in {build.File}; scenes: {scenes}");
    }

    private static ScriptedInput ReadInputScript(Runtime runtime, string fullPath, string label)
    {
        var text = ScriptFile.Read(fullPath, label, "--input");
        try
        {
            return new ScriptedInput(ScriptedInput.Parse(text, label), runtime, label);
        }
        catch (FormatException e)
        {
            throw new UsageException(e.Message);
        }
    }
}
