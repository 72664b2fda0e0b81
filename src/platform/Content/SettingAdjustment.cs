namespace KnifeOrbit.Platform.Content;

/// <summary>
/// One change made to a setting of every component of a type as a scene is built, before the scene's checks and
/// before anything runs: <see cref="Change"/> gets the value the files gave and returns the value to use. Only
/// objects with <see cref="Tag"/> are changed, or every one when it is null.
/// </summary>
public sealed record SettingAdjustment(Type Component, string Setting, string? Tag, Func<object?, object?> Change);
