namespace KnifeOrbit.Platform.Content;

/// <summary>
/// The changes to settings that a runtime makes to every scene it builds from files (a service of the runtime).
/// The files stay as they are; what changes is the value a component starts its scene with. A change is asked
/// for its value at each build, so it may follow something that changed in between.
/// </summary>
public sealed class SettingAdjustments
{
    private readonly List<SettingAdjustment> rules = [];

    public IReadOnlyList<SettingAdjustment> Rules => rules;

    /// <summary>Adds a change; the type must have the setting.</summary>
    public void Add(SettingAdjustment rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        if (!SettingsShape.Of(rule.Component).TryGet(rule.Setting, out _))
        {
            throw new ArgumentException($"{rule.Component.Name} has no setting '{rule.Setting}'", nameof(rule));
        }

        rules.Add(rule);
    }

    /// <summary>Applies every change to the components of a built tree, inactive ones included.</summary>
    internal void Apply(IReadOnlyList<SceneObject> roots)
    {
        if (rules.Count == 0)
        {
            return;
        }

        var found = new List<Component>();
        foreach (var root in roots)
        {
            found.Clear();
            root.GetComponentsInChildren(found, includeInactive: true);
            foreach (var component in found)
            {
                foreach (var rule in rules)
                {
                    if (rule.Component.IsInstanceOfType(component) && (rule.Tag is null || component.Object.CompareTag(rule.Tag))
                        && SettingsShape.Of(rule.Component).TryGet(rule.Setting, out var field))
                    {
                        field.SetValue(component, rule.Change(field.GetValue(component)));
                    }
                }
            }
        }
    }
}
