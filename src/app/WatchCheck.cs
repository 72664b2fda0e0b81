using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App;

/// <summary>
/// Refuses a <c>--watch</c> that can never read anything: a component type no level file can name, a member that
/// type lacks, or an object path with a name that no scene of the build, no template and no object of the
/// running scene has. An object that a later scene or a spawn can bring is accepted and reads as null till then.
/// </summary>
internal sealed class WatchCheck
{
    private readonly Runtime runtime;
    private readonly ContentLibrary library;
    private readonly ContentBuild build;
    private HashSet<string>? objectNames;
    private HashSet<string>? componentNames;

    public WatchCheck(Runtime runtime, ContentLibrary library, ContentBuild build)
    {
        this.runtime = runtime;
        this.library = library;
        this.build = build;
    }

    /// <summary>Throws a <see cref="UsageException"/> naming what is wrong, with the closest known name.</summary>
    public void Check(WatchedTarget target)
    {
        var types = ComponentNames();
        if (!types.Contains(target.Component))
        {
            throw Refuse(target, $"there is no component type '{target.Component}'" + DidYouMean.Hint(target.Component, types));
        }

        if (TypeOf(target.Component) is { } type)
        {
            Watch.FindMember(type, target);
        }

        if (runtime.FindByPath(target.ObjectPath) is { } found)
        {
            if (Watch.FindTarget(found, target) is null)
            {
                var holders = Holders(target);
                throw Refuse(target, $"{target.ObjectPath} has no {target.Component}"
                    + (holders.Count > 0 ? $"; it is on {string.Join(", ", holders.Take(3))}" : string.Empty));
            }

            return;
        }

        var names = ObjectNames();
        foreach (var name in target.ObjectPath.Split('/'))
        {
            if (!names.Contains(name))
            {
                throw Refuse(target, $"no object is named '{name}' in the scenes of {build.File}, the templates or the running scene"
                    + DidYouMean.Hint(name, names));
            }
        }
    }

    private static string PathOf(SceneObject o)
    {
        var path = o.Name;
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
        {
            path = t.Object.Name + "/" + path;
        }

        return path;
    }

    /// <summary>The paths of the running scene's objects that have the watched component, in scene order.</summary>
    private List<string> Holders(WatchedTarget target)
    {
        var live = new List<Component>();
        runtime.FindAll(live);
        return [.. live.Select(c => c.Object).Distinct().Where(o => Watch.FindTarget(o, target) is not null).Select(PathOf).Distinct(StringComparer.Ordinal)];
    }

    private static UsageException Refuse(WatchedTarget target, string what) => new($"--watch {target.Text}: {what}");

    private Type? TypeOf(string component) => component switch
    {
        "Transform" => typeof(Transform),
        "SceneObject" => typeof(SceneObject),
        _ => library.Registry.TryGet(component, out var type) ? type : null,
    };

    /// <summary>The names a watch may give a component by: each component class and the classes it derives from.</summary>
    private HashSet<string> ComponentNames()
    {
        if (componentNames is null)
        {
            componentNames = new(StringComparer.Ordinal) { "Transform", "SceneObject" };
            foreach (var name in library.Registry.Names)
            {
                library.Registry.TryGet(name, out var type);
                for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                {
                    var tick = t.Name.IndexOf('`', StringComparison.Ordinal);
                    componentNames.Add(tick < 0 ? t.Name : t.Name[..tick]);
                }
            }
        }

        return componentNames;
    }

    private HashSet<string> ObjectNames()
    {
        if (objectNames is null)
        {
            objectNames = new(StringComparer.Ordinal);
            foreach (var path in build.ScenePaths)
            {
                objectNames.UnionWith(library.LoadScene(path).ObjectNames());
            }

            var templates = library.Folder.FullPath("templates");
            if (Directory.Exists(templates))
            {
                foreach (var file in Directory.EnumerateFiles(templates, "*.json", SearchOption.AllDirectories))
                {
                    var name = Path.GetRelativePath(templates, file).Replace('\\', '/')[..^".json".Length];
                    try
                    {
                        objectNames.UnionWith(library.LoadTemplate(name).ObjectNames());
                    }
                    catch (ContentException)
                    {
                        // A template that does not load cannot be spawned either; its names are not offered.
                    }
                }
            }

            var live = new List<Component>();
            runtime.FindAll(live);
            foreach (var component in live)
            {
                for (var t = component.Object.Transform; t is not null; t = t.Parent)
                {
                    objectNames.Add(t.Object.Name);
                }
            }
        }

        return objectNames;
    }
}
