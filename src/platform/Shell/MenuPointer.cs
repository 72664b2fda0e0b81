using System.Numerics;

namespace KnifeOrbit.Platform.Shell;

/// <summary>The pointer as a menu sees it in one drawn frame.</summary>
public readonly record struct MenuPointer(Vector2 Position, bool Pressed, bool Held, bool Released);
