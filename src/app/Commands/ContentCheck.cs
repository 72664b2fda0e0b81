using System.Text.Json;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Audio;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Commands;

/// <summary>
/// Loads everything a content folder holds, as the game would: the project settings, every build and each of
/// its scenes built into a scratch runtime (so templates, pools, assets and references are all resolved), every
/// template and pool file even if no scene names it, every sound, and every animation controller and clip. Each
/// problem is one line "file: json-path: what is wrong"; a file outside the layout of content files is one too.
/// </summary>
internal sealed class ContentCheck
{
    private readonly string root;
    private readonly ComponentRegistry registry;
    private readonly List<string> problems = [];
    private readonly List<string> warnings = [];
    private SoundBank sounds = null!;

    public ContentCheck(string root, ComponentRegistry registry)
    {
        this.root = root;
        this.registry = registry;
    }

    public IReadOnlyList<string> Problems => problems;

    /// <summary>Findings in content that still runs, in a way its designer may not expect: each "file: json-path: warning: …".</summary>
    public IReadOnlyList<string> Warnings => warnings;

    public int Builds { get; private set; }

    public int Scenes { get; private set; }

    public int Templates { get; private set; }

    public int Assets { get; private set; }

    public int Files { get; private set; }

    public void Run()
    {
        CheckLayout();
        sounds = Try(() => SoundBank.Load(new ContentFolder(root))) ?? new SoundBank([]);
        Try(() => Fresh().Project);
        foreach (var file in Under("builds"))
        {
            Builds++;
            var name = Path.GetFileNameWithoutExtension(file);
            var build = Try(() => Fresh().LoadBuild(name));
            for (var i = 0; i < (build?.ScenePaths.Count ?? 0); i++)
            {
                Scenes++;
                CheckScene(name, i);
            }
        }

        foreach (var file in Under("templates"))
        {
            Templates++;
            Try(() => Fresh().LoadTemplate(FormatCommand.Relative(Path.Combine(root, "templates"), file)[..^5]));
        }

        foreach (var file in Under(Path.Combine(ContentLibrary.AssetsFolder, "pools")))
        {
            Assets++;
            Try(() => Fresh().LoadAsset<Game.Pooling.Pool>(FormatCommand.Relative(Path.Combine(root, ContentLibrary.AssetsFolder), file)));
        }

        foreach (var file in Under(SoundBank.Folder))
        {
            Assets++;
            Try(() => SoundFileReader.Read(FormatCommand.Relative(root, file), Path.GetFileNameWithoutExtension(file), new ContentFolder(root).ReadText(file, FormatCommand.Relative(root, file))));
        }

        var animation = new AnimationLibrary(Path.Combine(root, ContentLibrary.AssetsFolder));
        foreach (var file in Under(Path.Combine(ContentLibrary.AssetsFolder, "animation")))
        {
            Assets++;
            var path = FormatCommand.Relative(Path.Combine(root, ContentLibrary.AssetsFolder), file);
            TryAnimation(() => IsController(file) ? animation.LoadController(path) : animation.LoadClip(path));
        }
    }

    private void CheckLayout()
    {
        foreach (var file in FormatCommand.ContentFiles(root))
        {
            Files++;
            string text;
            try
            {
                text = new ContentFolder(root).ReadText(file, FormatCommand.Relative(root, file));
            }
            catch (ContentException e)
            {
                Add(e.Message);
                continue;
            }

            if (!ContentLayout.IsFormatted(text))
            {
                Add($"{FormatCommand.Relative(root, file)}: $: not in the layout of content files; 'format' rewrites it");
            }
        }
    }

    /// <summary>
    /// Builds the scene as a load does, through the build's scene source in a runtime with the game's systems,
    /// so that every check a load asks is asked here too; nothing of it comes to life.
    /// </summary>
    private void CheckScene(string build, int index)
    {
        var library = Fresh();
        var source = new ContentSceneSource(library, library.LoadBuild(build));
        var runtime = new Runtime(source);
        GameSetup.InstallSystems(runtime, library, sounds, posesEvaluated: false, seed: 0);
        if (Try(() => ((ISceneSource)source).Build(runtime, index)) is not null)
        {
            foreach (var warning in source.LastWarnings)
            {
                if (!warnings.Contains(warning.Message))
                {
                    warnings.Add(warning.Message);
                }
            }
        }

        runtime.Services.Find<Platform.Physics.PhysicsWorld>()?.Dispose();
    }

    /// <summary>A library of its own for each load, so that one file's failure hides nothing of another's.</summary>
    private ContentLibrary Fresh() => new(new ContentFolder(root), registry);

    private IEnumerable<string> Under(string folder)
    {
        var full = Path.Combine(root, folder);
        return Directory.Exists(full) ? FormatCommand.JsonFilesUnder(full, root) : [];
    }

    private static bool IsController(string file)
    {
        try
        {
            using var document = ContentFolder.Parse(new ContentFolder(Path.GetDirectoryName(file)!).ReadBytes(file, file), file);
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("states", out _);
        }
        catch (ContentException)
        {
            // Not read as a controller, the file is read as a clip, which reports what is wrong with it.
            return false;
        }
    }

    private T? Try<T>(Func<T> load)
        where T : class
    {
        try
        {
            return load();
        }
        catch (ContentException e)
        {
            Add(e.Message);
            return null;
        }
    }

    private void TryAnimation(Func<object> load, string prefix = "")
    {
        try
        {
            load();
        }
        catch (AnimationContentException e)
        {
            Add(prefix + $"{ContentLibrary.AssetsFolder}/{e.Message}");
        }
    }

    private void Add(string problem)
    {
        if (!problems.Contains(problem))
        {
            problems.Add(problem);
        }
    }
}
