using System.Collections;

namespace KnifeOrbit.Platform.Content;

/// <summary>
/// The templates a built scene can make while it plays, found in the settings of its components (and of what
/// those templates hold in turn), each built once as an instance would be and checked against the scene: its
/// references, its components' own settings and what they rely on in the scene, and the rules of the
/// component that makes it. A template otherwise fails only when the game first makes it, long after the load.
/// </summary>
internal static class MadeTemplates
{
    public static void Check(SceneCheck scene)
    {
        var instances = new Dictionary<ContentTemplate, SceneObject>();
        var asked = new HashSet<(Component, ContentTemplate)>();
        var pending = new Queue<(Component Maker, ContentTemplate Template)>();
        foreach (var root in scene.Roots)
        {
            Enqueue(root, pending);
        }

        while (pending.TryDequeue(out var next))
        {
            var (maker, template) = next;
            if (!asked.Add((maker, template)))
            {
                continue;
            }

            var madeBy = $"made during play by {maker.GetType().Name} on '{maker.Object.Path}' of {scene.File}";
            var check = scene.ForTemplate(template.File, madeBy);
            if (!instances.TryGetValue(template, out var instance))
            {
                instance = Build(template, scene, madeBy);
                instances.Add(template, instance);
                Ask<ICheckedSettings>(instance, c => c.CheckSettings(check));
                Ask<ISceneCheck>(instance, c => c.CheckScene(check));
                Enqueue(instance, pending);
            }

            (maker as ITemplateCheck)?.CheckTemplate(check, template, instance);
        }
    }

    private static SceneObject Build(ContentTemplate template, SceneCheck scene, string madeBy)
    {
        var builder = new TreeBuilder(scene.Runtime);
        var instance = builder.Add(template.Plan, null);
        instance.Name = template.Name;
        try
        {
            // References from the instance's root reach the scene, as they will once it is made in the live scene.
            builder.FillSettings(scene.Roots);
        }
        catch (ContentException e)
        {
            throw new ContentException(e.File, e.JsonPath, $"{e.Problem} ({madeBy})");
        }

        return instance;
    }

    private static void Ask<T>(SceneObject root, Action<T> ask)
        where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, includeInactive: true);
        foreach (var c in found)
        {
            ask(c);
        }
    }

    private static void Enqueue(SceneObject root, Queue<(Component, ContentTemplate)> pending)
    {
        var components = new List<Component>();
        root.GetComponentsInChildren(components, includeInactive: true);
        var held = new List<ContentTemplate>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var c in components)
        {
            held.Clear();
            seen.Clear();
            foreach (var field in SettingsShape.Of(c.GetType()).Fields)
            {
                Collect(field.GetValue(c), held, seen);
            }

            foreach (var template in held)
            {
                pending.Enqueue((c, template));
            }
        }
    }

    /// <summary>The templates a setting's value holds: itself, its items, or the settings of a record or an asset.</summary>
    private static void Collect(object? value, List<ContentTemplate> held, HashSet<object> seen)
    {
        switch (value)
        {
            case null or string or SceneEntity:
                return;
            case ContentTemplate t:
                held.Add(t);
                return;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || (!type.IsValueType && !seen.Add(value)))
        {
            return;
        }

        if (value is IEnumerable items)
        {
            foreach (var item in items)
            {
                Collect(item, held, seen);
            }
        }
        else if (SettingKinds.IsRecord(type))
        {
            foreach (var field in SettingsShape.Of(type).Fields)
            {
                Collect(field.GetValue(value), held, seen);
            }
        }
    }
}
