namespace KnifeOrbit.Game.Looks;

/// <summary>The outfit and the blade being worn, by their places in <see cref="LooksCatalog"/>.</summary>
public sealed record WornLooks(int Outfit, int Blade);
