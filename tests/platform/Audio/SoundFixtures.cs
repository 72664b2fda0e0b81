/*
 * Supplies the audio tests with two sound definitions, a ready-made service, and helpers that mix
 * its output into an array and measure the peak. Clip parses JSON text, Bank collects clips, and
 * Service opens the output over such a bank, so Mix can be called right away.
 */
using KnifeOrbit.Platform.Audio;

namespace KnifeOrbit.Platform.Tests.Audio;

/// <summary>Small banks written for the tests, read through the same reader as the content's.</summary>
internal static class SoundFixtures
{
    /// <summary>A plain tone: 0.1 s at full level, then 0.1 s of decay.</summary>
    public const string Tone = """
        { "volume": 0.8, "voices": 2, "layers": [ { "waveform": "sine", "pitch": 440, "attack": 0.001, "sustain": 0.1, "decay": 0.1 } ] }
        """;

    /// <summary>
    /// One A4 held over four steps of 0.25 s, so the loop is 1 s long and peaks near 0.5.
    /// </summary>
    public const string Loop = """
        {
          "tempo": 120, "stepsPerBeat": 2,
          "instruments": { "organ": { "volume": 0.5, "layers": [ { "waveform": "sine", "attack": 0.01, "decay": 0.05 } ] } },
          "tracks": [ { "instrument": "organ", "notes": "A4 - - -" } ]
        }
        """;

    /// <summary>
    /// The path is just a label for messages; no file is opened.
    /// </summary>
    public static SoundClip Clip(string name, string json) => SoundFileReader.Read($"assets/sounds/{name}.json", name, json);

    public static SoundBank Bank(params (string Name, string Json)[] files) => new(files.Select(f => Clip(f.Name, f.Json)));

    public static AudioService Service(out GameTime time, out MemoryLogSink log, params (string Name, string Json)[] files)
    {
        time = new GameTime();
        var debugLog = new DebugLog(time);
        log = new MemoryLogSink();
        debugLog.AddSink(log);
        // The fixed seed repeats the same random pitches in every run.
        var service = new AudioService(Bank(files), time, debugLog, seed: 7);
        // Waits until the loops are rendered too, so PlayMusic can start one without a later
        // Update.
        service.OpenOutput().Wait();
        return service;
    }

    /// <summary>Mixes <paramref name="seconds"/> of output in blocks the size a device asks for.</summary>
    public static float[] Mix(AudioMixer mixer, float seconds, int blockFrames = 1024)
    {
        var frames = (int)(seconds * SoundSynth.SampleRate);
        var output = new float[frames * AudioMixer.Channels];
        for (var start = 0; start < frames; start += blockFrames)
        {
            // The last block may be shorter, so exactly the requested frames are mixed.
            var n = Math.Min(blockFrames, frames - start);
            mixer.Mix(output.AsSpan(start * AudioMixer.Channels, n * AudioMixer.Channels));
        }

        return output;
    }

    /// <summary>
    /// A channel of -1 measures all of them. Otherwise the span must start on a whole frame, or the
    /// channels swap. An empty span gives 0.
    /// </summary>
    public static float Peak(ReadOnlySpan<float> samples, int channel = -1)
    {
        var peak = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            if (channel < 0 || i % AudioMixer.Channels == channel)
            {
                peak = MathF.Max(peak, MathF.Abs(samples[i]));
            }
        }

        return peak;
    }
}
