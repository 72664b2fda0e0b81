using System.Reflection;

namespace KnifeOrbit.App;

/// <summary>
/// One <c>--watch</c>: finds its object and component, binds the member once per component type to a compiled
/// getter, and after each frame writes <c>{"t","frame","watch","value"}</c> when the value changed (and on the
/// first frame). An object or component that is not there yet reads as null until it appears.
/// </summary>
public sealed class Watch
{
    private readonly WatchedTarget definition;
    private SceneObject? obj;
    private object? target;
    private WatchReader? reader;
    private bool reportedOnce;
    private bool present;

    public Watch(string text)
    {
        definition = WatchedTarget.Parse(text);
    }

    public string Text => definition.Text;

    public WatchedTarget Target => definition;

    public void Poll(Runtime runtime, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(output);
        if (!SceneEntity.Exists(obj) || (target is SceneEntity entity && !SceneEntity.Exists(entity)) || target is null)
        {
            obj = runtime.FindByPath(definition.ObjectPath);
            target = obj is null ? null : FindTarget(obj, definition);
        }

        bool changed;
        if (target is null)
        {
            changed = present;
            present = false;
        }
        else
        {
            if (reader is null || reader.SourceType != target.GetType())
            {
                var previous = reader;
                reader = WatchReader.For(target.GetType(), FindMember(target.GetType(), definition));
                reader.TakeOver(previous);
            }

            try
            {
                changed = reader.Read(target) || !present;
                present = true;
            }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
            {
                // A property that fails (its object destroyed, say) reads as absent rather than ending the run.
                changed = present;
                present = false;
            }
        }

        if (changed || !reportedOnce)
        {
            reportedOnce = true;
            var value = present ? reader!.Json() : "null";
            output.WriteLine($"{{\"t\":{JsonValue.Time(runtime.Time.NowPrecise)},\"frame\":{runtime.Time.FrameCount},\"watch\":{JsonValue.String(definition.Text)},\"value\":{value}}}");
        }
    }

    /// <summary>What on <paramref name="o"/> the watch reads: its transform, itself, or its first component of the type.</summary>
    internal static object? FindTarget(SceneObject o, WatchedTarget definition)
    {
        if (definition.Component == "Transform")
        {
            return o.Transform;
        }

        if (definition.Component == "SceneObject")
        {
            return o;
        }

        foreach (var c in o.Components)
        {
            for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            {
                if (t.Name == definition.Component || (t.IsGenericType && t.Name.StartsWith(definition.Component + "`", StringComparison.Ordinal)))
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>The field or property the watch reads on <paramref name="type"/>; a wrong name is a usage error listing the members.</summary>
    internal static MemberInfo FindMember(Type type, WatchedTarget definition)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var property = t.GetProperty(definition.Member, flags);
            if (property is not null && property.GetIndexParameters().Length == 0 && property.GetMethod is not null)
            {
                return property;
            }

            var field = t.GetField(definition.Member, flags);
            if (field is not null)
            {
                return field;
            }
        }

        var names = new SortedSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (!f.Name.Contains('<', StringComparison.Ordinal))
                {
                    names.Add(f.Name);
                }
            }

            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true })
                {
                    names.Add(p.Name);
                }
            }
        }

        throw new UsageException($"--watch {definition.Text}: {type.Name} has no field or property '{definition.Member}'; it has: {string.Join(", ", names)}");
    }
}
