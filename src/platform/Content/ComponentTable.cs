using System.Reflection;

namespace KnifeOrbit.Platform.Content;

/// <summary>
/// The component classes of one assembly that level files may name, written by the compiler when the assembly is
/// built (a project names its table in its <c>ComponentTable</c> property). A class is loaded only when asked for
/// by its index, so a registry of every class costs no more than the names. It holds the classes
/// <see cref="ComponentRegistry"/> would find in the assembly: public, concrete, non-generic, with a public
/// constructor that takes nothing.
/// </summary>
public abstract class ComponentTable
{
    /// <summary>The assembly whose classes these are.</summary>
    public abstract Assembly Assembly { get; }

    public abstract int Count { get; }

    /// <summary>The class's own name, as files give it.</summary>
    public abstract string NameOf(int index);

    /// <summary>The class's full name, as <see cref="Type.FullName"/> gives it.</summary>
    public abstract string FullNameOf(int index);

    public abstract Type TypeOf(int index);

    /// <summary>A new component of the class, made by its constructor.</summary>
    public abstract Component Create(int index);

    /// <summary>
    /// The per-frame moments the class overrides, a bit each in this order: every frame, every physics step,
    /// after every frame, trigger contact, animation IK, debug draw, every UI frame, before the first frame.
    /// </summary>
    public abstract int MomentsOf(int index);

    /// <summary>
    /// Where the table says otherwise than reflection over its assembly: a class missing or extra, a name, a
    /// made component or a moment that differs, one line each; none when the table is true.
    /// </summary>
    public static IReadOnlyList<string> Differences(ComponentTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var differences = new List<string>();
        var expected = ComponentRegistry.EligibleTypes(table.Assembly).ToDictionary(t => t.FullName ?? t.Name, StringComparer.Ordinal);
        for (var i = 0; i < table.Count; i++)
        {
            var type = table.TypeOf(i);
            var fullName = table.FullNameOf(i);
            if (!expected.Remove(fullName, out var found) || found != type)
            {
                differences.Add($"{fullName} is in the table but not a class files may name, or not the class its index gives");
                continue;
            }

            if (table.NameOf(i) != type.Name)
            {
                differences.Add($"{fullName} is named {table.NameOf(i)} in the table");
            }

            if (table.Create(i).GetType() != type)
            {
                differences.Add($"{fullName}: the table makes a {table.Create(i).GetType().FullName}");
            }

            if (table.MomentsOf(i) != (int)MomentTable.LookUp(type))
            {
                differences.Add($"{fullName}: the table gives moments {table.MomentsOf(i)}, reflection {(int)MomentTable.LookUp(type)}");
            }
        }

        foreach (var missing in expected.Keys.Order(StringComparer.Ordinal))
        {
            differences.Add($"{missing} is missing from the table");
        }

        return differences;
    }
}
