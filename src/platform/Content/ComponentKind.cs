namespace KnifeOrbit.Platform.Content;

/// <summary>
/// A component class of the registry: its name, and how to make one. A class from a compiled
/// <see cref="ComponentTable"/> is loaded only when its type is first asked for, and made by its constructor
/// rather than by reflection.
/// </summary>
public sealed class ComponentKind
{
    private readonly ComponentTable? table;
    private readonly int index;
    private Type? type;

    internal ComponentKind(ComponentTable table, int index)
    {
        this.table = table;
        this.index = index;
        Name = table.NameOf(index);
        FullName = table.FullNameOf(index);
        Assembly = table.Assembly;
    }

    internal ComponentKind(Type type)
    {
        this.type = type;
        Name = type.Name;
        FullName = type.FullName ?? type.Name;
        Assembly = type.Assembly;
    }

    public string Name { get; }

    public string FullName { get; }

    public System.Reflection.Assembly Assembly { get; }

    public Type Type => type ??= Load();

    /// <summary>A new component of the class.</summary>
    public Component Create() => table is null ? (Component)Activator.CreateInstance(Type)! : table.Create(index);

    internal bool IsSame(ComponentKind other) => Assembly == other.Assembly && FullName == other.FullName;

    private Type Load()
    {
        var loaded = table!.TypeOf(index);
        MomentTable.Know(loaded, (Moments)table.MomentsOf(index));
        return loaded;
    }
}
