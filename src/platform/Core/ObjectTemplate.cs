namespace KnifeOrbit.Platform.Core;

/// <summary>A recipe for an object tree. Instantiation builds the tree; the runtime then brings it to life.</summary>
public abstract class ObjectTemplate
{
    protected ObjectTemplate(string name)
    {
        Name = name;
    }

    /// <summary>The name every instance gets.</summary>
    public string Name { get; }

    /// <summary>Builds a tree that is not yet live, placed under <paramref name="parent"/> if given.</summary>
    public abstract SceneObject Build(Runtime runtime, Transform? parent);
}
