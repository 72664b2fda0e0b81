namespace KnifeOrbit.Platform.Editing;

/// <summary>
/// One line of the inspector: a component's heading, or a value that can be typed over. <see cref="Component"/>
/// is null for the object's placement (position, rotation, scale), which <see cref="Setting"/> names.
/// </summary>
public readonly record struct InspectorRow(string Label, string Value, string? Component, string? Setting, bool IsHeading)
{
    public string Key => $"{Component}.{Setting}";
}
