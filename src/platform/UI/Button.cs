namespace KnifeOrbit.Platform.UI;

/// <summary>
/// A clickable rectangle: a press that starts inside it and a release inside it invoke <see cref="OnClick"/>.
/// The targets of <c>onClick</c> are resolved to delegates on first activation and join that list.
/// </summary>
public sealed class Button : Component, Content.ICheckedSettings
{
    [Setting]
    private List<string> onClick = [];

    [Setting]
    private bool interactable = true;

    private bool resolved;

    /// <summary>The click list: the resolved targets first, then handlers added by code.</summary>
    public CallbackList OnClick { get; } = new();

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>A press began on this button and the pointer has not been released yet.</summary>
    public bool IsPressed => Runtime.Ui is UiSystem ui && ui.PressedButton == this;

    public IReadOnlyList<string> Targets => onClick;

    /// <summary>
    /// Targets named from the button itself are resolved at load, when its own tree is built; a target named
    /// from the scene root waits for the scene to be live.
    /// </summary>
    public void CheckSettings(Content.SceneCheck check) => check.Refuse(this, SettingsProblem());

    private string? SettingsProblem()
    {
        for (var i = 0; i < onClick.Count; i++)
        {
            var target = onClick[i] ?? string.Empty;
            if (target.StartsWith("@self", StringComparison.Ordinal) && ClickTarget.Resolve(target, Object, out var error) is null)
            {
                return $"onClick[{i}] \"{target}\": {error}";
            }
        }

        return null;
    }

    /// <summary>Invokes the click list, as a press and release inside the button do.</summary>
    public void Click() => OnClick.Invoke();

    protected internal override void Activated()
    {
        if (resolved)
        {
            return;
        }

        resolved = true;
        for (var i = 0; i < onClick.Count; i++)
        {
            var action = ClickTarget.Resolve(onClick[i], Object, out var error);
            if (action is null)
            {
                Log.Error($"Button '{Object.Path}': onClick[{i}] \"{onClick[i]}\": {error}.");
                continue;
            }

            OnClick.Subscribe(action);
        }
    }
}
