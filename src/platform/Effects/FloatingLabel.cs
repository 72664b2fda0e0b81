using System.Numerics;

namespace KnifeOrbit.Platform.Effects;

/// <summary>One text of <see cref="FloatingTexts"/> as it stands this frame.</summary>
public readonly record struct FloatingLabel(string Text, Vector3 Position, Rgba Color, float Scale);
