using KnifeOrbit.Platform.Navigation;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Platform.Content;

/// <summary>
/// What the checks of one built scene see and say: the scene's file and objects, the library it came from and
/// the runtime it is built for; a refusal ends the load with a <see cref="ContentException"/>, a warning is
/// kept and the load goes on.
/// </summary>
public sealed class SceneCheck
{
    private readonly List<ContentWarning> warnings;
    private readonly Dictionary<int, (List<NavigationShape> Shapes, List<Collider> Colliders)> ground;
    private readonly string? madeBy;

    internal SceneCheck(ContentLibrary library, string scenePath, string file, IReadOnlyList<SceneObject> roots, Runtime runtime, List<ContentWarning> warnings)
        : this(library, scenePath, file, roots, runtime, warnings, [], null)
    {
    }

    private SceneCheck(ContentLibrary library, string scenePath, string file, IReadOnlyList<SceneObject> roots, Runtime runtime, List<ContentWarning> warnings, Dictionary<int, (List<NavigationShape>, List<Collider>)> ground, string? madeBy)
    {
        Library = library;
        ScenePath = scenePath;
        File = file;
        Roots = roots;
        Runtime = runtime;
        Scene = new BuiltScene(roots);
        this.warnings = warnings;
        this.ground = ground;
        this.madeBy = madeBy;
    }

    public ContentLibrary Library { get; }

    /// <summary>The scene's path relative to the content folder, as a build names it.</summary>
    public string ScenePath { get; }

    /// <summary>The file messages name: the scene's, or that of a template the scene makes while it plays.</summary>
    public string File { get; }

    public IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>Lookups over the built objects, as the live scene will answer them.</summary>
    public BuiltScene Scene { get; }

    /// <summary>The runtime the scene is built for, with its systems installed.</summary>
    public Runtime Runtime { get; }

    /// <summary>The warnings said so far, this scene's after those said before it into the same list.</summary>
    public IReadOnlyList<ContentWarning> Warnings => warnings;

    /// <summary>Refuses the scene: it does not load.</summary>
    public void Refuse(string problem) => throw new ContentException(File, JsonPaths.Root, Said(problem));

    /// <summary>Refuses the scene for a problem found in another file it reaches (a template it can make).</summary>
    public void Refuse(string file, string problem) => throw new ContentException(file, JsonPaths.Root, Said(problem));

    /// <summary>Refuses the scene for a component's problem, if there is one, naming the component and its object.</summary>
    public void Refuse(Component by, string? problem)
    {
        ArgumentNullException.ThrowIfNull(by);
        if (problem is not null)
        {
            Refuse(About(by, problem));
        }
    }

    /// <summary>Notes what the scene will do that its designer may not expect; it loads and runs as it is.</summary>
    public void Warn(string problem)
    {
        var warning = new ContentWarning(File, JsonPaths.Root, Said(problem));
        if (!warnings.Contains(warning))
        {
            warnings.Add(warning);
        }
    }

    /// <summary>A component's warning, if there is one, naming the component and its object.</summary>
    public void Warn(Component by, string? problem)
    {
        ArgumentNullException.ThrowIfNull(by);
        if (problem is not null)
        {
            Warn(About(by, problem));
        }
    }

    /// <summary>
    /// The scene's ground on a layer, as navigation and physics will see it once it runs, each shape with the
    /// collider it comes from; gathered once for every check that judges it.
    /// </summary>
    public (IReadOnlyList<NavigationShape> Shapes, IReadOnlyList<Collider> Colliders) Ground(int layer)
    {
        if (!ground.TryGetValue(layer, out var found))
        {
            found = ([], []);
            new ColliderNavigationGeometry(Roots, layer).CollectGround(found.Shapes, found.Colliders);
            ground.Add(layer, found);
        }

        return (found.Shapes, found.Colliders);
    }

    /// <summary>
    /// The checks of a template the scene makes while it plays: the same scene, its messages naming the template's
    /// file and what makes it.
    /// </summary>
    internal SceneCheck ForTemplate(string templateFile, string madeBy) =>
        new(Library, ScenePath, templateFile, Roots, Runtime, warnings, ground, madeBy);

    private string Said(string problem) => madeBy is null ? problem : $"{problem} ({madeBy})";

    private static string About(Component c, string problem) => $"{c.GetType().Name} on '{c.Object.Path}': {problem}";
}
