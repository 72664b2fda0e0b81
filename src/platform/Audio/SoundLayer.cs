namespace KnifeOrbit.Platform.Audio;

/// <summary>
/// One oscillator of a sound: a waveform at a pitch that may slide and wobble, shaped by an envelope (attack,
/// sustain, decay, after an optional delay) and a filter. Times are seconds, pitches hertz, slides and vibrato
/// semitones.
/// </summary>
public sealed class SoundLayer
{
    public Waveform Waveform { get; init; } = Waveform.Sine;

    /// <summary>The starting pitch in hertz; null in an instrument layer that plays the pitch of its notes.</summary>
    public float? Pitch { get; init; } = 440f;

    /// <summary>Semitones added to the pitch (an instrument's second oscillator an octave up: 12).</summary>
    public float Transpose { get; init; }

    /// <summary>Semitones per second: negative falls, positive rises.</summary>
    public float PitchSlide { get; init; }

    /// <summary>The share of a square's period spent high.</summary>
    public float Duty { get; init; } = 0.5f;

    public float VibratoDepth { get; init; }

    public float VibratoRate { get; init; } = 6f;

    public float Delay { get; init; }

    public float Attack { get; init; } = 0.005f;

    /// <summary>Time at full level; null in an instrument layer that holds for as long as its note.</summary>
    public float? Sustain { get; init; } = 0.05f;

    public float Decay { get; init; } = 0.2f;

    public FilterKind Filter { get; init; } = FilterKind.None;

    /// <summary>The filter's starting cutoff in hertz.</summary>
    public float Cutoff { get; init; } = 2000f;

    /// <summary>Octaves per second the cutoff moves: a falling low-pass darkens a sound as it fades.</summary>
    public float CutoffSlide { get; init; }

    /// <summary>The filter's quality: 0.707 is flat, higher values ring at the cutoff.</summary>
    public float Resonance { get; init; } = 0.707f;

    public float Volume { get; init; } = 1f;

    /// <summary>Seconds from the layer's start to the end of its decay, for a note held <paramref name="gate"/> seconds.</summary>
    public float Length(float gate) => Delay + Attack + (Sustain ?? MathF.Max(0f, gate - Attack)) + Decay;
}
