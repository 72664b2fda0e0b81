using System.Numerics;

namespace KnifeOrbit.Platform.Input;

/// <summary>One finger this frame: its phase, screen position (pixels, origin top left) and movement since last frame.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
