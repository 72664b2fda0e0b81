using System.Reflection;

namespace KnifeOrbit.Platform.Content;

/// <summary>
/// The component classes level files may name, by class name. Only public, non-abstract, non-generic
/// <see cref="Component"/> subclasses with a parameterless constructor from the registered assemblies are in
/// it, so a file can never make the loader create any other type.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    /// <summary>A registry of the platform's components and those of the given assemblies.</summary>
    public ComponentRegistry(params Assembly[] assemblies)
    {
        Register(typeof(Component).Assembly);
        foreach (var assembly in assemblies)
        {
            Register(assembly);
        }
    }

    public IReadOnlyCollection<string> Names => types.Keys;

    /// <summary>Adds every eligible component class of the assembly; registering an assembly twice is harmless.</summary>
    public void Register(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes())
        {
            if (!IsEligible(type))
            {
                continue;
            }

            if (types.TryGetValue(type.Name, out var existing))
            {
                if (existing != type)
                {
                    throw new InvalidOperationException(
                        $"Two component classes are named {type.Name}: {existing.FullName} and {type.FullName}; level files could not tell them apart.");
                }

                continue;
            }

            types.Add(type.Name, type);
        }
    }

    public bool TryGet(string name, out Type type) => types.TryGetValue(name, out type!);

    public bool Contains(Type type) => types.TryGetValue(type.Name, out var t) && t == type;

    /// <summary>Up to three registered names close to a misspelt one, closest first.</summary>
    public IReadOnlyList<string> Suggest(string name) => Suggestions.Closest(name, types.Keys);

    private static bool IsEligible(Type type) =>
        type.IsClass && !type.IsAbstract && !type.IsGenericTypeDefinition && !type.ContainsGenericParameters &&
        typeof(Component).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null;
}
