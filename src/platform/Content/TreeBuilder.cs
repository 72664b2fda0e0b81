using System.Reflection;

namespace KnifeOrbit.Platform.Content;

/// <summary>
/// Makes object trees from plans in two passes: first every object and component, then every setting, so that
/// references can name any object of the tree. Nothing it makes is live; the runtime brings the result to life.
/// </summary>
internal sealed class TreeBuilder
{
    private Runtime runtime;
    private readonly List<(object Target, (FieldInfo Field, ValueSource Value)[] Settings, SceneObject Self)> jobs = [];

    [ThreadStatic]
    private static TreeBuilder? spare;

    public TreeBuilder(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>A builder made before, for another tree of <paramref name="owner"/>; one is kept per thread, so that
    /// instantiating in play does not make a builder and its lists each time.</summary>
    public static TreeBuilder Take(Runtime owner)
    {
        var builder = spare ?? new TreeBuilder(owner);
        spare = null;
        builder.runtime = owner;
        return builder;
    }

    /// <summary>Gives a builder taken with <see cref="Take"/> back, once its tree is built.</summary>
    public static void Give(TreeBuilder builder)
    {
        builder.jobs.Clear();
        builder.runtime = null!;
        spare = builder;
    }

    public SceneObject Add(ObjectPlan plan, Transform? parent)
    {
        SceneObject obj;
        if (plan.Template is { } template)
        {
            obj = Add(template.Plan, parent);
        }
        else
        {
            obj = new SceneObject(runtime, plan.Name ?? "Object");
            obj.Transform.SetParent(parent, keepWorldPlacement: false);

            // Lists of exactly the plan's size: an instance made in play (a shot's bullet) makes no room it never uses.
            obj.SizeComponents(plan.Components.Count);
            obj.Transform.SizeChildren(plan.Children.Count);
        }

        if (plan.Name is not null)
        {
            obj.Name = plan.Name;
        }

        if (plan.Tag is not null)
        {
            obj.Tag = plan.Tag;
        }

        if (plan.Layer is { } layer)
        {
            obj.Layer = layer;
        }

        if (plan.Position is { } position)
        {
            obj.Transform.LocalPosition = position;
        }

        if (plan.Rotation is { } rotation)
        {
            obj.Transform.LocalRotation = rotation;
        }

        if (plan.Scale is { } scale)
        {
            obj.Transform.LocalScale = scale;
        }

        if (plan.Active is { } active)
        {
            obj.SetActive(active);
        }

        foreach (var c in plan.Components)
        {
            // On a template instance an entry of a type the template has overrides that component's settings.
            var component = plan.Template is null ? null : FirstOfExactType(obj, c.Type);
            if (component is null)
            {
                component = c.Kind.Create();
                obj.AddComponent(component);
            }

            if (c.Enabled is { } enabled)
            {
                component.Enabled = enabled;
            }

            if (c.Settings.Length > 0)
            {
                jobs.Add((component, c.Settings, obj));
            }
        }

        foreach (var child in plan.Children)
        {
            Add(child, obj.Transform);
        }

        return obj;
    }

    /// <summary>Second pass: fills the settings, looking references up among <paramref name="sceneRoots"/>, or in
    /// the live scene when null.</summary>
    public void FillSettings(IReadOnlyList<SceneObject>? sceneRoots)
    {
        foreach (var (target, settings, self) in jobs)
        {
            RecordValue.Fill(target, settings, new BuildScope(self, sceneRoots, runtime));
        }

        jobs.Clear();
    }

    private static Component? FirstOfExactType(SceneObject obj, Type type)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].GetType() == type)
            {
                return components[i];
            }
        }

        return null;
    }
}
