namespace KnifeOrbit.Platform.Content;

/// <summary>
/// The objects of a scene as built from its file, not yet live: what the components of a scene may look for
/// when the loader asks them what their scene lacks.
/// </summary>
public sealed class BuiltScene
{
    private readonly IReadOnlyList<SceneObject> roots;

    public BuiltScene(IReadOnlyList<SceneObject> roots)
    {
        this.roots = roots;
    }

    /// <summary>
    /// The first enabled component of the type on an object whose own flag and every ancestor's are set, in
    /// file order depth first: the one a lookup of the live scene finds first once the scene runs.
    /// </summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (var root in roots)
        {
            if (FindIn<T>(root) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first object with the tag whose own flag and every ancestor's are set, in file order depth first.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in roots)
        {
            if (TaggedIn(root, tag) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? TaggedIn(SceneObject o, string tag)
    {
        if (!o.ActiveSelf)
        {
            return null;
        }

        if (o.Tag == tag)
        {
            return o;
        }

        foreach (var child in o.Transform.ChildList)
        {
            if (TaggedIn(child.Object, tag) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static T? FindIn<T>(SceneObject o)
        where T : class
    {
        if (!o.ActiveSelf)
        {
            return null;
        }

        foreach (var c in o.Components)
        {
            if (c is T t && c.Enabled)
            {
                return t;
            }
        }

        foreach (var child in o.Transform.ChildList)
        {
            if (FindIn<T>(child.Object) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
