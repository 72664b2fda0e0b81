using System.Numerics;

namespace KnifeOrbit.Platform.Content;

/// <summary>A checked object of a scene or template file: its own fields, or a template with overrides.</summary>
internal sealed class ObjectPlan
{
    public string? Name { get; set; }

    public string? Tag { get; set; }

    public int? Layer { get; set; }

    public bool? Active { get; set; }

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    /// <summary>Set when the object is an instance of a template; the other fields then override it.</summary>
    public ContentTemplate? Template { get; set; }

    public List<ComponentPlan> Components { get; } = [];

    public List<ObjectPlan> Children { get; } = [];

    /// <summary>Adds the names the objects of this plan's tree are given when built.</summary>
    public void CollectNames(ISet<string> names)
    {
        if (Template is { IsReady: true } template)
        {
            template.Plan.CollectNames(names);
        }

        if (Name is not null || Template is null)
        {
            names.Add(Name ?? "Object");
        }
        foreach (var child in Children)
        {
            child.CollectNames(names);
        }
    }
}
