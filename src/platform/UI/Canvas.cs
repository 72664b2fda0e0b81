namespace KnifeOrbit.Platform.UI;

/// <summary>
/// The root of a screen-space UI: its descendants with a <see cref="ScreenRect"/> are laid out on the screen,
/// drawn over the 3D view in hierarchy order, and hit by the pointer.
/// </summary>
public sealed class Canvas : Component
{
    private UISystem? ui;

    protected internal override void Activated() => (ui = Runtime.Require<UISystem>(this)).Register(this);

    protected internal override void Deactivated() => ui?.Unregister(this);
}
