using System.Numerics;

namespace KnifeOrbit.Platform.Input;

/// <summary>One line of an input script: at game time <see cref="Time"/>, a pointer, key or click event.</summary>
public sealed record ScriptedInputEvent(double Time, int Line, ScriptedInputKind Kind)
{
    public Vector2? Position { get; init; }

    public Key Key { get; init; }

    /// <summary>For key events: pressed (true) or released.</summary>
    public bool Down { get; init; }

    /// <summary>For clicks: the path of the UI object whose centre is pressed.</summary>
    public string Target { get; init; } = string.Empty;
}
