using System.Reflection;

namespace KnifeOrbit.Platform.Content;

/// <summary>
/// The component classes level files may name, by class name. Only public, non-abstract, non-generic
/// <see cref="Component"/> subclasses with a parameterless constructor from the registered assemblies are in
/// it, so a file can never make the loader create any other type. An assembly built with a
/// <see cref="ComponentTable"/> gives its classes through the table; any other is scanned.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, ComponentKind> kinds = new(StringComparer.Ordinal);
    private readonly List<Assembly> tabled = [];

    /// <summary>A registry of the platform's components and those of the given assemblies.</summary>
    public ComponentRegistry(params Assembly[] assemblies)
        : this([], assemblies)
    {
    }

    /// <summary>A registry of the platform's components, those of the tables and those of the assemblies.</summary>
    public ComponentRegistry(IEnumerable<ComponentTable> tables, params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(tables);
        ArgumentNullException.ThrowIfNull(assemblies);
        Register(PlatformComponentTable.Instance);
        foreach (var table in tables)
        {
            Register(table);
        }

        foreach (var assembly in assemblies)
        {
            Register(assembly);
        }
    }

    public IReadOnlyCollection<string> Names => kinds.Keys;

    /// <summary>Adds every class of the table; registering a table twice is harmless.</summary>
    public void Register(ComponentTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (tabled.Contains(table.Assembly))
        {
            return;
        }

        for (var i = 0; i < table.Count; i++)
        {
            Add(new ComponentKind(table, i));
        }

        tabled.Add(table.Assembly);
    }

    /// <summary>Adds every eligible component class of the assembly; registering an assembly twice is harmless.</summary>
    public void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (tabled.Contains(assembly))
        {
            return;
        }

        foreach (var type in EligibleTypes(assembly))
        {
            Add(new ComponentKind(type));
        }
    }

    public bool TryGet(string name, out Type type)
    {
        var found = kinds.TryGetValue(name, out var kind);
        type = found ? kind!.Type : null!;
        return found;
    }

    public bool TryGetKind(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ComponentKind? kind) => kinds.TryGetValue(name, out kind);

    public bool Contains(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return kinds.TryGetValue(type.Name, out var kind) && kind.Assembly == type.Assembly && kind.FullName == type.FullName;
    }

    /// <summary>Up to three registered names close to a misspelt one, closest first.</summary>
    public IReadOnlyList<string> Suggest(string name) => Suggestions.Closest(name, kinds.Keys);

    /// <summary>The classes of an assembly a registry takes, found by reflection.</summary>
    internal static IEnumerable<Type> EligibleTypes(Assembly assembly) => assembly.GetExportedTypes().Where(IsEligible);

    private void Add(ComponentKind kind)
    {
        if (kinds.TryGetValue(kind.Name, out var existing))
        {
            if (!existing.IsSame(kind))
            {
                throw new InvalidOperationException(
                    $"Two component classes are named {kind.Name}: {existing.FullName} and {kind.FullName}; level files could not tell them apart.");
            }

            return;
        }

        kinds.Add(kind.Name, kind);
    }

    private static bool IsEligible(Type type) =>
        type.IsClass && !type.IsAbstract && !type.IsGenericTypeDefinition && !type.ContainsGenericParameters &&
        typeof(Component).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null;
}
