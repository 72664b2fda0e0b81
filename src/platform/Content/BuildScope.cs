namespace KnifeOrbit.Platform.Content;

/// <summary>Where references are looked up while settings are filled: the object holding them and the scene.</summary>
internal readonly struct BuildScope
{
    private readonly IReadOnlyList<SceneObject>? sceneRoots;
    private readonly Runtime runtime;

    public BuildScope(SceneObject self, IReadOnlyList<SceneObject>? sceneRoots, Runtime runtime)
    {
        Self = self;
        this.sceneRoots = sceneRoots;
        this.runtime = runtime;
    }

    public SceneObject Self { get; }

    /// <summary>A path from the scene root: among the roots being built, or in the live scene for an instantiation.</summary>
    public SceneObject? FindInScene(string path)
    {
        if (sceneRoots is null)
        {
            return runtime.FindByPath(path);
        }

        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in sceneRoots)
        {
            if (root.Name != rootName)
            {
                continue;
            }

            if (slash < 0)
            {
                return root;
            }

            var found = root.Transform.Find(path[(slash + 1)..]);
            if (found is not null)
            {
                return found.Object;
            }
        }

        return null;
    }
}
