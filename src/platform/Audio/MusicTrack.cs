namespace KnifeOrbit.Platform.Audio;

/// <summary>One line of a music pattern: an instrument and its notes; a track shorter than the loop repeats.</summary>
public sealed class MusicTrack
{
    public required MusicInstrument Instrument { get; init; }

    public required IReadOnlyList<MusicNote> Notes { get; init; }

    /// <summary>The length of the track's pattern in steps.</summary>
    public required int Steps { get; init; }

    public float Volume { get; init; } = 1f;
}
