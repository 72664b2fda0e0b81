namespace KnifeOrbit.Platform.Settings;

/// <summary>What binding a key did, with a line for the player (empty for a plain binding).</summary>
public readonly record struct KeyBindOutcome(KeyBindResult Result, string Message);
