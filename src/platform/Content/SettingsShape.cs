using System.Reflection;

namespace KnifeOrbit.Platform.Content;

/// <summary>
/// The settings a type takes from files, worked out once per type: fields marked <see cref="SettingAttribute"/>
/// (private and inherited ones too); for a plain record with no marked field, its public fields.
/// </summary>
internal sealed class SettingsShape
{
    private static readonly Dictionary<Type, SettingsShape> cache = [];
    private readonly Dictionary<string, FieldInfo> byName = new(StringComparer.Ordinal);

    private SettingsShape(Type type, List<FieldInfo> fields)
    {
        Type = type;
        Fields = fields;
        foreach (var f in fields)
        {
            byName[f.Name] = f;
        }

        ValidNames = fields.Count == 0 ? "(none)" : string.Join(", ", fields.Select(f => f.Name));
    }

    public Type Type { get; }

    public IReadOnlyList<FieldInfo> Fields { get; }

    /// <summary>The names, comma-separated, for "valid settings: …" messages.</summary>
    public string ValidNames { get; }

    public static SettingsShape Of(Type type)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(type, out var shape))
            {
                shape = new SettingsShape(type, Collect(type));
                cache.Add(type, shape);
            }

            return shape;
        }
    }

    public bool TryGet(string name, out FieldInfo field) => byName.TryGetValue(name, out field!);

    private static List<FieldInfo> Collect(Type type)
    {
        // The type's own settings first, then those it inherits; a field hidden by a derived one is skipped.
        var fields = new List<FieldInfo>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object) && t != typeof(SceneEntity); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(SettingAttribute), inherit: false) && names.Add(f.Name))
                {
                    fields.Add(f);
                }
            }
        }

        if (fields.Count == 0 && !typeof(Component).IsAssignableFrom(type))
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (!f.IsInitOnly && names.Add(f.Name))
                {
                    fields.Add(f);
                }
            }
        }

        return fields;
    }
}
