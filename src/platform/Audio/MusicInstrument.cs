namespace KnifeOrbit.Platform.Audio;

/// <summary>The layers a music track plays each of its notes with.</summary>
public sealed class MusicInstrument
{
    public required IReadOnlyList<SoundLayer> Layers { get; init; }

    public float Volume { get; init; } = 1f;
}
