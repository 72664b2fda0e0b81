namespace KnifeOrbit.Platform.UI;

/// <summary>
/// The procedural sprites that the desktop draws by name. All are square, so preserving the aspect keeps
/// them square inside their rectangle.
/// </summary>
public static class Sprites
{
    public const string Box = "box";
    public const string Rounded = "rounded";
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string Star = "star";
    public const string StarOutline = "star-outline";
    public const string Diamond = "diamond";
    public const string Check = "check";

    public static IReadOnlyList<string> Names { get; } = [Box, Rounded, Circle, Ring, Star, StarOutline, Diamond, Check];

    /// <summary>True for a known name, and for the empty name (a plain box).</summary>
    public static bool IsKnown(string? name) => string.IsNullOrEmpty(name) || Names.Contains(name);
}
