using System.Reflection;

namespace KnifeOrbit.Platform.Core;

/// <summary>Which moments each component type overrides, worked out once per type when it is first created.</summary>
internal static class MomentTable
{
    private static readonly Dictionary<Type, Moments> cache = [];

    public static Moments Of(Type type)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(type, out var moments))
            {
                moments = LookUp(type);
                cache[type] = moments;
            }

            return moments;
        }
    }

    /// <summary>Takes the moments of a type from elsewhere (a table written when its assembly was compiled).</summary>
    public static void Know(Type type, Moments moments)
    {
        lock (cache)
        {
            cache.TryAdd(type, moments);
        }
    }

    /// <summary>The moments of a type, looked up by reflection whether known or not.</summary>
    internal static Moments LookUp(Type type) =>
        Overridden(type, nameof(Component.EveryFrame), Moments.EveryFrame) |
        Overridden(type, nameof(Component.EveryPhysicsStep), Moments.EveryPhysicsStep) |
        Overridden(type, nameof(Component.AfterEveryFrame), Moments.AfterEveryFrame) |
        Overridden(type, nameof(Component.TriggerContact), Moments.TriggerContact) |
        Overridden(type, nameof(Component.AnimationIK), Moments.AnimationIK) |
        Overridden(type, nameof(Component.DebugDraw), Moments.DebugDraw) |
        Overridden(type, nameof(Component.EveryUIFrame), Moments.EveryUIFrame) |
        Overridden(type, nameof(Component.BeforeFirstFrame), Moments.BeforeFirstFrame);

    private static Moments Overridden(Type type, string name, Moments flag)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Climbs through the base types, so an override inherited from an intermediate class
        // counts; stopping before Component keeps its own declarations from matching.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                // The name alone is not enough: an overload or a hiding method has a different
                // base definition and is ignored.
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    return flag;
                }
            }
        }

        return Moments.None;
    }
}
