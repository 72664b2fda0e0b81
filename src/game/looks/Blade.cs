namespace KnifeOrbit.Game.Looks;

/// <summary>
/// A look of the knives: the steel's and the handle's colours, the colour a lying knife glints in, the blade's
/// length and width against the plain one, and the crowns and clocks that unlock it.
/// </summary>
public sealed record Blade(string Name, Rgba Steel, Rgba Handle, Rgba Glint, float Length, float Width, int Crowns, int Clocks);
