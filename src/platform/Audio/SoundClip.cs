namespace KnifeOrbit.Platform.Audio;

/// <summary>
/// A sound of the bank: what the mixer needs to play it, and its samples, rendered the first time they are
/// asked for, once even when two threads ask at the same time.
/// </summary>
public sealed class SoundClip
{
    private readonly Lazy<float[]> samples;

    public SoundClip(string name, AudioGroup group, float length, Func<float[]> render)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(render);
        Name = name;
        Group = group;
        Length = length;
        samples = new Lazy<float[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>Music loops; effects play once.</summary>
    public AudioGroup Group { get; }

    public bool Loops => Group == AudioGroup.Music;

    /// <summary>Seconds, as written (before any change of pitch).</summary>
    public float Length { get; }

    public int VoiceLimit { get; init; } = 4;

    /// <summary>Semitones either way a play may shift the pitch at random.</summary>
    public float PitchVariation { get; init; }

    public bool IsRendered => samples.IsValueCreated;

    public float[] Samples => samples.Value;
}
