/*
 * Makes a new instance of a type on each Create call and writes the given fields into it by
 * reflection. Fill is also used by TreeBuilder, which passes it components that already exist.
 */
using System.Reflection;

namespace KnifeOrbit.Platform.Content;

/// <summary>A plain record given inline; each user gets its own, its unset fields keeping their initialisers.</summary>
internal sealed class RecordValue : ValueSource
{
    private readonly Type type;
    private readonly (FieldInfo Field, ValueSource Value)[] settings;

    public RecordValue(Type type, (FieldInfo Field, ValueSource Value)[] settings)
    {
        this.type = type;
        this.settings = settings;
    }

    public override object? Create(BuildScope scope)
    {
        // Held as an object, so for a struct the fields are set in the very box that is returned.
        var record = Activator.CreateInstance(type)!;
        Fill(record, settings, scope);
        return record;
    }

    public static void Fill(object target, (FieldInfo Field, ValueSource Value)[] settings, BuildScope scope)
    {
        foreach (var (field, value) in settings)
        {
            field.SetValue(target, value.Create(scope));
        }
    }
}
