using System;
using Microsoft.CodeAnalysis;

namespace KnifeOrbit.Generators;

/// <summary>
/// What the component table keeps of one class a level file may name, as plain values so that the generator
/// writes the table again only when one of them changes.
/// </summary>
internal sealed class ComponentClass : IEquatable<ComponentClass>
{
    private const string ComponentName = "KnifeOrbit.Platform.Core.Component";

    private ComponentClass(string name, string fullName, string sourceName, int moments)
    {
        Name = name;
        FullName = fullName;
        SourceName = sourceName;
        Moments = moments;
    }

    /// <summary>The name files give it: the class's own name, without its namespace.</summary>
    public string Name { get; }

    /// <summary>Its full name as the runtime spells it (nested classes after a '+').</summary>
    public string FullName { get; }

    /// <summary>Its name in C#, from the global namespace.</summary>
    public string SourceName { get; }

    /// <summary>The per-frame moments it overrides, one bit each in the order of <see cref="ComponentTableGenerator.MomentNames"/>.</summary>
    public int Moments { get; }

    /// <summary>
    /// The class, when a level file may name it: a public, concrete, non-generic class (and public in every class
    /// around it) derived from the platform's component, with a public constructor that takes nothing.
    /// </summary>
    public static ComponentClass? From(INamedTypeSymbol? type, Compilation compilation)
    {
        if (type is null || type.TypeKind != TypeKind.Class || type.IsAbstract || type.IsStatic)
        {
            return null;
        }

        for (var t = type; t is not null; t = t.ContainingType)
        {
            if (t.DeclaredAccessibility != Accessibility.Public || t.IsGenericType)
            {
                return null;
            }
        }

        var component = compilation.GetTypeByMetadataName(ComponentName);
        if (component is null || !DerivesFrom(type, component))
        {
            return null;
        }

        var parameterless = false;
        foreach (var constructor in type.InstanceConstructors)
        {
            parameterless |= constructor.Parameters.Length == 0 && constructor.DeclaredAccessibility == Accessibility.Public;
        }

        if (!parameterless)
        {
            return null;
        }

        var moments = 0;
        for (var i = 0; i < ComponentTableGenerator.MomentNames.Length; i++)
        {
            if (Overrides(type, component, ComponentTableGenerator.MomentNames[i]))
            {
                moments |= 1 << i;
            }
        }

        return new ComponentClass(type.MetadataName, RuntimeName(type), type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), moments);
    }

    public bool Equals(ComponentClass? other) =>
        other is not null && Name == other.Name && FullName == other.FullName && SourceName == other.SourceName && Moments == other.Moments;

    public override bool Equals(object? obj) => Equals(obj as ComponentClass);

    public override int GetHashCode() => FullName.GetHashCode();

    private static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol component)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(t, component))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the class or one between it and the component overrides the component's method of that name.</summary>
    private static bool Overrides(INamedTypeSymbol type, INamedTypeSymbol component, string name)
    {
        for (var t = type; t is not null && !SymbolEqualityComparer.Default.Equals(t, component); t = t.BaseType)
        {
            foreach (var member in t.GetMembers(name))
            {
                if (member is not IMethodSymbol { IsStatic: false } method)
                {
                    continue;
                }

                while (method.OverriddenMethod is { } overridden)
                {
                    method = overridden;
                }

                if (SymbolEqualityComparer.Default.Equals(method.ContainingType, component))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static string RuntimeName(INamedTypeSymbol type)
    {
        var name = type.MetadataName;
        for (var t = type.ContainingType; t is not null; t = t.ContainingType)
        {
            name = t.MetadataName + "+" + name;
        }

        var outermost = type;
        while (outermost.ContainingType is not null)
        {
            outermost = outermost.ContainingType;
        }

        var ns = outermost.ContainingNamespace;
        return ns is null || ns.IsGlobalNamespace ? name : ns.ToDisplayString() + "." + name;
    }
}
