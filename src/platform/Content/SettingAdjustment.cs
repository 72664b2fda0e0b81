namespace KnifeOrbit.Platform.Content;

/// <summary>
/// One change made to a setting of every component of a type as a scene is built, before the scene's checks and
/// before anything runs: <see cref="Change"/> gets the component and the value its setting holds (the files'
/// value, or what an earlier change made of it) and returns the value to use. Only objects with <see cref="Tag"/>
/// are changed, or every one when it is null; changes run in the order they were added.
/// </summary>
public sealed record SettingAdjustment(Type Component, string Setting, string? Tag, Func<Component, object?, object?> Change);
