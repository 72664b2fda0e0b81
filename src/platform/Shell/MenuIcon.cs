namespace KnifeOrbit.Platform.Shell;

/// <summary>A small mark of a menu item: a sprite by name, drawn lit when <see cref="Lit"/> says so.</summary>
public sealed record MenuIcon(string Sprite, Func<bool> Lit);
