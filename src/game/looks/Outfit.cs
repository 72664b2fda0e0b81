namespace KnifeOrbit.Game.Looks;

/// <summary>
/// A look of the hero: the colours of its clothes, the head piece it wears (a child of the rig's head pieces by
/// name; empty: none), and the crowns and clocks that unlock it.
/// </summary>
public sealed record Outfit(string Name, Rgba Shirt, Rgba Sleeves, Rgba Legs, Rgba Boots, string HeadPiece, int Crowns, int Clocks);
