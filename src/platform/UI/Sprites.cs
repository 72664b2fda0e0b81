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
    public const string Heart = "heart";
    public const string Knife = "knife";
    public const string Crown = "crown";
    public const string Clock = "clock";
    public const string Lock = "lock";

    /// <summary>Colour at the rectangle's edges fading to clear towards its middle.</summary>
    public const string Vignette = "vignette";

    public static IReadOnlyList<string> Names { get; } = [Box, Rounded, Circle, Ring, Star, StarOutline, Diamond, Check, Heart, Knife, Crown, Clock, Lock, Vignette];

    /// <summary>True for a known name, and for the empty name (a plain box).</summary>
    public static bool IsKnown(string? name) => string.IsNullOrEmpty(name) || Names.Contains(name);
}
