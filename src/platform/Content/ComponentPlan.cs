using System.Reflection;

namespace KnifeOrbit.Platform.Content;

/// <summary>A checked component entry: its registered class, enabled flag and settings in file order.</summary>
internal sealed class ComponentPlan
{
    public ComponentPlan(ComponentKind kind, bool? enabled, (FieldInfo Field, ValueSource Value)[] settings)
    {
        Kind = kind;
        Enabled = enabled;
        Settings = settings;
    }

    public ComponentKind Kind { get; }

    public Type Type => Kind.Type;

    public bool? Enabled { get; }

    public (FieldInfo Field, ValueSource Value)[] Settings { get; }
}
