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
    private UISystem? ui;

    /// <summary>The click list: the resolved targets first, then handlers added by code.</summary>
    public CallbackList OnClick { get; } = new();

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>A press began on this button and the pointer has not been released yet.</summary>
    public bool IsPressed => ui is not null && ui.PressedButton == this;

    public IReadOnlyList<string> Targets => onClick;

    /// <summary>
    /// Every target is held to its form at load; targets named from the button itself are resolved then too,
    /// when its own tree is built, while one named from the scene root waits for the scene to be live.
    /// </summary>
    public void CheckSettings(Content.SceneCheck check) => check.Refuse(this, SettingsProblem());

    private string? SettingsProblem()
    {
        for (var i = 0; i < onClick.Count; i++)
        {
            var target = onClick[i] ?? string.Empty;
            if (ClickTarget.FormProblem(target) is { } form)
            {
                return $"onClick[{i}] \"{target}\": {form}";
            }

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
        ui ??= Runtime.Services.Find<UISystem>();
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
