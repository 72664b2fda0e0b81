using BenchmarkDotNet.Attributes;
using KnifeOrbit.Platform.Audio;

namespace KnifeOrbit.Bench.Audio;

/// <summary>
/// The mixer's cost per drawn frame at 60 frames a second (800 stereo frames at 48 kHz) with a music loop and
/// <see cref="Voices"/> effects sounding at once, each at its own pitch so that every voice interpolates.
/// One invocation starts the voices afresh (the clip outlasts it, so all of them sound throughout) and mixes a
/// second of drawn frames; the figure is per drawn frame.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmark
{
    private const int DrawnFrames = 60;
    private const int FramesPerDrawnFrame = SoundSynth.SampleRate / DrawnFrames;

    private readonly float[] output = new float[FramesPerDrawnFrame * AudioMixer.Channels];
    private AudioMixer mixer = null!;
    private SoundClip effect = null!;
    private SoundClip music = null!;

    [Params(0, 4, 16, 32)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        effect = SoundFileReader.Read("bench.json", "bench", """
            { "voices": 32, "layers": [ { "waveform": "saw", "pitch": 220, "sustain": 1.6, "decay": 0.2, "filter": "lowPass", "cutoff": 1500 } ] }
            """);
        music = SoundFileReader.Read("bench-music.json", "bench-music", """
            { "instruments": { "a": { "layers": [ { "waveform": "square", "decay": 0.1 } ] } },
              "tracks": [ { "instrument": "a", "notes": "C3 E3 G3 C4 G3 E3 C3 ." } ] }
            """);
        mixer = new AudioMixer();
    }

    [Benchmark(OperationsPerInvoke = DrawnFrames)]
    public float MixOneDrawnFrame()
    {
        mixer.StopAll();
        mixer.PlayMusic(music);
        for (var v = 0; v < Voices; v++)
        {
            mixer.Play(effect, 0.5f, (v % 3) - 1, 0.9f + (v * 0.01f));
        }

        for (var f = 0; f < DrawnFrames; f++)
        {
            mixer.Mix(output);
        }

        return output[0];
    }
}
