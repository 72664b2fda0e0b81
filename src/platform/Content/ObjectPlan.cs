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
}
