namespace KnifeOrbit.Platform.Audio;

/// <summary>A sound effect as written in the bank: layers played together, at a volume, varied per play.</summary>
public sealed class SoundRecipe
{
    public required IReadOnlyList<SoundLayer> Layers { get; init; }

    public float Volume { get; init; } = 1f;

    /// <summary>Each play shifts the pitch by a random amount up to this many semitones either way.</summary>
    public float PitchVariation { get; init; }

    /// <summary>How many plays of this sound may sound at once; one more takes over the oldest.</summary>
    public int Voices { get; init; } = 4;

    public float Length
    {
        get
        {
            var length = 0f;
            foreach (var layer in Layers)
            {
                length = MathF.Max(length, layer.Length(0f));
            }

            return length;
        }
    }
}
