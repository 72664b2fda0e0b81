using System.Reflection;

namespace KnifeOrbit.Platform.Content;

/// <summary>A checked component entry: its registered type, enabled flag and settings in file order.</summary>
internal sealed class ComponentPlan
{
    public ComponentPlan(Type type, bool? enabled, (FieldInfo Field, ValueSource Value)[] settings)
    {
        Type = type;
        Enabled = enabled;
        Settings = settings;
    }

    public Type Type { get; }

    public bool? Enabled { get; }

    public (FieldInfo Field, ValueSource Value)[] Settings { get; }
}
