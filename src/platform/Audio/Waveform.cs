namespace KnifeOrbit.Platform.Audio;

/// <summary>The oscillator of a sound layer.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,

    /// <summary>Random values held for one period of the layer's pitch: low pitches rumble, high ones hiss.</summary>
    Noise,
}
