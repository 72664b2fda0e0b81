namespace KnifeOrbit.Platform.Audio;

/// <summary>A note of a track: where it starts and how long it lasts, in steps, and its pitch (null: the
/// instrument's own pitch, as for a drum).</summary>
public readonly record struct MusicNote(int Step, int Steps, float? Frequency);
