namespace KnifeOrbit.Platform.Content;

/// <summary>A template from <c>templates/&lt;name&gt;.json</c>: one object tree, built anew for each instance.</summary>
public sealed class ContentTemplate : ObjectTemplate
{
    private ObjectPlan? plan;

    internal ContentTemplate(string name, string file)
        : base(name)
    {
        File = file;
    }

    /// <summary>The template file, relative to the content folder.</summary>
    public string File { get; }

    internal ObjectPlan Plan => plan ?? throw new InvalidOperationException($"The template '{Name}' is still being read.");

    internal bool IsReady => plan is not null;

    public override SceneObject Build(Runtime runtime, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var builder = TreeBuilder.Take(runtime);
        try
        {
            var root = builder.Add(Plan, parent);
            builder.FillSettings(null);
            return root;
        }
        finally
        {
            TreeBuilder.Give(builder);
        }
    }

    /// <summary>The names of the objects of the template's tree; an instance's root is named after the template.</summary>
    public IReadOnlySet<string> ObjectNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { Name };
        Plan.CollectNames(names);
        return names;
    }

    /// <summary>Whether an instance's root holds a component of the type (or one derived from it).</summary>
    public bool RootHas(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        for (var p = Plan; ; p = p.Template!.Plan)
        {
            if (p.Components.Any(c => componentType.IsAssignableFrom(c.Type)))
            {
                return true;
            }

            if (p.Template is null)
            {
                return false;
            }
        }
    }

    internal void SetPlan(ObjectPlan value) => plan = value;
}
