/*
 * Builds a tree by handing a new root to a delegate, after attaching it to the parent, so the
 * delegate can already rely on its place.
 */
namespace KnifeOrbit.Platform.Core;

/// <summary>A template defined in code, for tests and benchmarks.</summary>
public sealed class CodeTemplate : ObjectTemplate
{
    private readonly Action<SceneObject> fill;

    public CodeTemplate(string name, Action<SceneObject> fill)
        : base(name)
    {
        this.fill = fill;
    }

    public override SceneObject Build(Runtime runtime, Transform? parent)
    {
        var root = new SceneObject(runtime, Name);
        root.Transform.SetParent(parent, keepWorldPlacement: false);
        fill(root);
        return root;
    }
}
