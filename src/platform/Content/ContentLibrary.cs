using System.Text.Json;

namespace KnifeOrbit.Platform.Content;

/// <summary>
/// Reads the content folder: the project settings, builds, scenes, templates and assets. Each file is read and
/// checked once and kept; a scene is checked whole before any of it is built, and a file that fails leaves
/// nothing behind in the caches.
/// </summary>
public sealed class ContentLibrary
{
    /// <summary>Asset paths in files start at this folder of the content folder.</summary>
    public const string AssetsFolder = "assets";

    private readonly Dictionary<string, ScenePlan> scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentTemplate> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    private readonly List<Action> undo = [];
    private ProjectSettings? project;
    private int depth;

    public ContentLibrary(ContentFolder folder, ComponentRegistry registry)
    {
        Folder = folder;
        Registry = registry;
    }

    public ContentFolder Folder { get; }

    public ComponentRegistry Registry { get; }

    /// <summary>The settings of <c>project.json</c>; defaults when the folder has none.</summary>
    public ProjectSettings Project => project ??= Load(() => ProjectSettings.Load(this));

    /// <summary>A build by name (<c>builds/&lt;name&gt;.json</c>) or by the path of its file.</summary>
    public ContentBuild LoadBuild(string nameOrPath) => Load(() => ContentBuild.Load(this, nameOrPath));

    /// <summary>A checked scene file, by its path relative to the content folder.</summary>
    public ScenePlan LoadScene(string relativePath) => Load(() => Scene(relativePath));

    /// <summary>
    /// Builds a scene's objects (not yet live) from its checked file, then asks every check of the built scene:
    /// each component's <see cref="ICheckedSettings"/>, then each component's and each of the runtime's installed
    /// systems' <see cref="ISceneCheck"/>, and last the same of every template the scene can make while it plays,
    /// built against the scene (<see cref="ITemplateCheck"/>). A refusal throws a <see cref="ContentException"/>; warnings are added
    /// to <paramref name="warnings"/>.
    /// </summary>
    public IReadOnlyList<SceneObject> BuildScene(string relativePath, Runtime runtime, List<ContentWarning>? warnings = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var plan = LoadScene(relativePath);
        var builder = new TreeBuilder(runtime);
        var roots = new List<SceneObject>(plan.Objects.Count);
        foreach (var o in plan.Objects)
        {
            roots.Add(builder.Add(o, null));
        }

        builder.FillSettings(roots);
        runtime.Services.Find<SettingAdjustments>()?.Apply(roots);
        var check = new SceneCheck(this, relativePath, plan.File, roots, runtime, warnings ?? []);
        Ask<ICheckedSettings>(roots, c => c.CheckSettings(check));

        // Only once every component's own settings are sound: what one relies on in others is then worth asking.
        Ask<ISceneCheck>(roots, c => c.CheckScene(check));
        foreach (var system in runtime.Systems)
        {
            (system as ISceneCheck)?.CheckScene(check);
        }

        MadeTemplates.Check(check);
        return roots;
    }

    /// <summary>
    /// Forgets every scene, template and asset read so far, so that the next load reads the files again (a
    /// designer's edit); the project settings stay, and objects already built keep what they were built from.
    /// </summary>
    public void Forget()
    {
        scenes.Clear();
        templates.Clear();
        assets.Clear();
        undo.Clear();
    }

    /// <summary>A template by name, from <c>templates/&lt;name&gt;.json</c>.</summary>
    public ContentTemplate LoadTemplate(string name) => Load(() => Template(name, "?", JsonPaths.Root));

    /// <summary>An asset of the given type by its path under <c>assets/</c>, shared by every user of the path.</summary>
    public T LoadAsset<T>(string path)
        where T : class => (T)Load(() => Asset(path, typeof(T), "?", JsonPaths.Root));

    /// <summary>
    /// Every value the files give one setting of one component type, with the file that gives it: in a scene
    /// and in every template read so far, which holds every template the scene can make, since a template a
    /// setting names is read with the file that names it. A list, so that a check walks it without an interface
    /// enumerator (one over these pairs is compiled at run time, at the first scene's checks).
    /// </summary>
    public List<(string File, object? Value)> SettingValues(string sceneRelativePath, Type component, string setting)
    {
        var found = new List<(string, object?)>();
        var plan = LoadScene(sceneRelativePath);
        foreach (var o in plan.Objects)
        {
            Collect(o, plan.File, component, setting, found);
        }

        foreach (var template in templates.Values)
        {
            if (template.IsReady)
            {
                Collect(template.Plan, template.File, component, setting, found);
            }
        }

        return found;
    }

    private static void Ask<T>(List<SceneObject> roots, Action<T> ask)
        where T : class
    {
        var found = new List<T>();
        foreach (var root in roots)
        {
            found.Clear();
            root.GetComponentsInChildren(found, includeInactive: true);
            foreach (var c in found)
            {
                ask(c);
            }
        }
    }

    private static void Collect(ObjectPlan o, string file, Type component, string setting, List<(string, object?)> found)
    {
        foreach (var c in o.Components)
        {
            if (!component.IsAssignableFrom(c.Type))
            {
                continue;
            }

            foreach (var (field, value) in c.Settings)
            {
                if (field.Name == setting && value is ConstantValue constant)
                {
                    found.Add((file, constant.Value));
                }
            }
        }

        foreach (var child in o.Children)
        {
            Collect(child, file, component, setting, found);
        }
    }

    internal ContentTemplate Template(string name, string file, string jsonPath)
    {
        if (templates.TryGetValue(name, out var cached))
        {
            return cached;
        }

        var relative = Folder.Resolve($"templates/{name}.json", file, jsonPath);
        if (!Folder.Exists(relative))
        {
            var known = Directory.Exists(Folder.FullPath("templates"))
                ? Directory.EnumerateFiles(Folder.FullPath("templates"), "*.json", SearchOption.AllDirectories)
                    .Select(f => Path.GetRelativePath(Folder.FullPath("templates"), f).Replace('\\', '/')[..^5])
                : [];
            throw new ContentException(file, jsonPath, $"unknown template '{name}'{Suggestions.DidYouMean(name, known)}");
        }

        using var document = Folder.Read(Folder.FullPath(relative), relative);
        var root = document.RootElement;

        // Instances are named as the template: its "name" if it has one, else its file name. The template is
        // kept before its body is read, so that a setting inside may name the template itself.
        var instanceName = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("name", out var n) &&
            n.ValueKind == JsonValueKind.String ? n.GetString()! : name;
        var template = new ContentTemplate(instanceName, relative);
        Remember(templates, name, template);
        var parser = new FileParser(this, relative, inAsset: false);
        var plan = parser.ParseObject(root, JsonPaths.Root);
        plan.Name = instanceName;
        template.SetPlan(plan);
        return template;
    }

    internal object Asset(string path, Type type, string file, string jsonPath)
    {
        var relative = Folder.Resolve(path, file, jsonPath, AssetsFolder);
        if (assets.TryGetValue(relative, out var cached))
        {
            return type.IsInstanceOfType(cached) ? cached
                : throw new ContentException(file, jsonPath, $"asset '{relative}' is a {cached.GetType().Name}, not a {type.Name}");
        }

        if (!Folder.Exists(relative))
        {
            throw new ContentException(file, jsonPath, $"missing asset '{path}' (there is no {relative})");
        }

        // Kept before it is filled, so that assets may name each other.
        var asset = Activator.CreateInstance(type)!;
        Remember(assets, relative, asset);
        using var document = Folder.Read(Folder.FullPath(relative), relative);
        var parser = new FileParser(this, relative, inAsset: true);
        RecordValue.Fill(asset, parser.ParseRecord(document.RootElement, type, JsonPaths.Root), default);
        return asset;
    }

    private ScenePlan Scene(string relativePath)
    {
        relativePath = Folder.Resolve(relativePath, relativePath, JsonPaths.Root);
        if (scenes.TryGetValue(relativePath, out var cached))
        {
            return cached;
        }

        var label = Folder.NameOf(Folder.FullPath(relativePath));
        using var document = Folder.Read(Folder.FullPath(relativePath), label);
        var parser = new FileParser(this, label, inAsset: false);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw parser.WrongType(JsonPaths.Root, "a scene ({\"objects\": […]})", root);
        }

        var objects = new List<ObjectPlan>();
        var expected = new List<string>();
        var sawObjects = false;
        foreach (var (name, value) in parser.Properties(root, JsonPaths.Root))
        {
            var path = JsonPaths.Field(JsonPaths.Root, name);
            var i = 0;
            switch (name)
            {
                case "objects":
                    sawObjects = true;
                    foreach (var o in parser.Array(value, path))
                    {
                        objects.Add(parser.ParseObject(o, JsonPaths.Index(path, i++)));
                    }

                    break;
                case "expectedLog":
                    foreach (var line in parser.Array(value, path))
                    {
                        expected.Add(parser.String(line, JsonPaths.Index(path, i++)));
                    }

                    break;
                case JsonPaths.SchemaField:
                    break;
                default:
                    throw parser.Error(path, "unknown field of a scene; valid fields: objects, expectedLog");
            }
        }

        if (!sawObjects)
        {
            throw parser.Error(JsonPaths.Root, "a scene needs \"objects\"");
        }

        var plan = new ScenePlan(label, objects, expected);
        scenes.Add(relativePath, plan);
        return plan;
    }

    private void Remember<T>(Dictionary<string, T> cache, string key, T value)
    {
        cache.Add(key, value);
        undo.Add(() => cache.Remove(key));
    }

    /// <summary>Runs a load; if it fails, forgets every template and asset it had started to keep.</summary>
    private T Load<T>(Func<T> load)
    {
        depth++;
        try
        {
            var result = load();
            if (depth == 1)
            {
                undo.Clear();
            }

            return result;
        }
        catch (ContentException) when (depth == 1)
        {
            for (var i = undo.Count - 1; i >= 0; i--)
            {
                undo[i]();
            }

            undo.Clear();
            throw;
        }
        finally
        {
            depth--;
        }
    }
}
