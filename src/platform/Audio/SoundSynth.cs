// Sound is for the ear and never enters the game's state, so the system's faster functions may serve here.
#pragma warning disable RS0030

namespace KnifeOrbit.Platform.Audio;

/// <summary>
/// Renders recipes and music patterns to mono samples at <see cref="SampleRate"/>. Rendering is done once, when
/// an output opens; the same recipe and seed always give the same samples.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// StateVariableFilter works out its coefficients from this rate too, and holds cutoffs to 0.45
    /// of it, 21600 Hz.
    /// </summary>
    public const int SampleRate = 48000;

    /// <summary>How often a sliding cutoff recomputes its filter, in samples; finer gains nothing audible.</summary>
    private const int CutoffBlock = 16;

    public static float[] Render(SoundRecipe recipe, uint seed = 1)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        // The extra sample keeps the buffer from being empty when all times are zero.
        var samples = new float[(int)MathF.Ceiling(recipe.Length * SampleRate) + 1];
        for (var i = 0; i < recipe.Layers.Count; i++)
        {
            var layer = recipe.Layers[i];
            // Mixing in the layer's index gives each noise layer its own sequence; identical ones
            // would merely add up to a louder copy.
            RenderLayer(layer, layer.Pitch ?? 440f, 0f, recipe.Volume * layer.Volume, samples, 0, wrap: false, Mix(seed, (uint)i));
        }

        return samples;
    }

    /// <summary>Renders one pass of the pattern; notes that ring past the end carry on from the start, so the
    /// loop joins without a seam.</summary>
    public static float[] Render(MusicPattern pattern, uint seed = 1)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var loopSteps = pattern.Steps;
        var step = pattern.StepSeconds;
        // At least one sample, because RenderLayer takes indexes modulo this length.
        var samples = new float[Math.Max(1, (int)MathF.Round(loopSteps * step * SampleRate))];
        var noteIndex = 0u;
        foreach (var track in pattern.Tracks)
        {
            var gain = pattern.Volume * track.Volume * track.Instrument.Volume;
            // Shorter tracks repeat to fill the loop: 6 steps in a loop of 16 start at 0, 6 and
            // 12, and the last pass is cut off at 16. Steps must be above zero.
            for (var start = 0; start < loopSteps; start += track.Steps)
            {
                foreach (var note in track.Notes)
                {
                    var at = start + note.Step;
                    if (at >= loopSteps)
                    {
                        continue;
                    }

                    // Rounded from the loop's start, not summed note by note, so rounding errors
                    // cannot build up and tracks stay together.
                    var offset = (int)MathF.Round(at * step * SampleRate);
                    var gate = note.Steps * step;
                    // Runs on across repeats and tracks, so a repeated noise note is not an exact
                    // copy of the one before.
                    noteIndex++;
                    for (var l = 0; l < track.Instrument.Layers.Count; l++)
                    {
                        var layer = track.Instrument.Layers[l];
                        var frequency = layer.Pitch ?? note.Frequency ?? 440f;
                        RenderLayer(layer, frequency, gate, gain * layer.Volume, samples, offset, wrap: true, Mix(seed, (noteIndex * 31u) + (uint)l));
                    }
                }
            }
        }

        return samples;
    }

    /// <summary>Adds one layer, started at <paramref name="offset"/>, to <paramref name="target"/>.</summary>
    internal static void RenderLayer(SoundLayer layer, float frequency, float gate, float gain, float[] target, int offset, bool wrap, uint seed)
    {
        var length = (int)MathF.Ceiling(layer.Length(gate) * SampleRate);
        var delay = (int)MathF.Round(layer.Delay * SampleRate);
        // The floor of 1 ms, 48 samples, avoids dividing by zero in the envelope and the click of
        // a sudden start.
        var attack = MathF.Max(layer.Attack, 0.001f);
        // The gate includes the attack: held 0.5 s with an attack of 0.005 s, the layer stays full
        // for 0.495 s. A gate shorter than the attack still plays the whole attack.
        var sustain = layer.Sustain ?? MathF.Max(0f, gate - attack);
        var decay = layer.Decay;
        var baseFrequency = frequency * MathF.Pow(2f, layer.Transpose / 12f);
        var dt = 1f / SampleRate;
        // A xorshift state of zero would stay zero for good, so one bit is forced on.
        var noise = seed | 1u;
        var held = 0f;
        var phase = 0f;
        // The square's average level: a duty of 0.25 gives -0.5, which is subtracted from each
        // sample below.
        var dutyOffset = (2f * layer.Duty) - 1f;
        var filter = new StateVariableFilter(layer.Filter, layer.Cutoff, layer.Resonance);
        for (var n = delay; n < length; n++)
        {
            var index = offset + n;
            if (index >= target.Length)
            {
                if (!wrap)
                {
                    break;
                }

                // Modulo rather than one subtraction, since a tail may be longer than the whole
                // loop.
                index %= target.Length;
            }

            var t = (n - delay) * dt;
            float envelope;
            if (t < attack)
            {
                envelope = t / attack;
            }
            else if (t < attack + sustain)
            {
                envelope = 1f;
            }
            else
            {
                // Without a decay the layer ends here at once. Otherwise the level falls as a
                // square, to a quarter halfway through.
                var u = decay > 0f ? (t - attack - sustain) / decay : 1f;
                if (u >= 1f)
                {
                    break;
                }

                envelope = (1f - u) * (1f - u);
            }

            var semitones = layer.PitchSlide * t;
            if (layer.VibratoDepth != 0f)
            {
                semitones += layer.VibratoDepth * MathF.Sin(2f * MathF.PI * layer.VibratoRate * t);
            }

            var f = semitones == 0f ? baseFrequency : baseFrequency * MathF.Pow(2f, semitones / 12f);
            // Half a period per sample is the highest pitch the rate can carry, 24000 Hz. Noise
            // may go up to a new value on every sample.
            var step = Math.Clamp(f * dt, 0f, layer.Waveform == Waveform.Noise ? 1f : 0.5f);
            // Adding up steps, instead of computing the phase from t, keeps the wave unbroken
            // while slides and vibrato change the pitch.
            phase += step;
            var wrapped = phase >= 1f;
            if (wrapped)
            {
                phase -= MathF.Floor(phase);
            }

            float value;
            switch (layer.Waveform)
            {
                case Waveform.Square:
                    // Phase since the falling edge, brought back into 0 to 1 below so that
                    // PolyBlep can smooth that edge like the rising one.
                    var fall = phase - layer.Duty;
                    // Less or more than half high leaves an offset that would thump at the start and end.
                    value = (phase < layer.Duty ? 1f : -1f) + PolyBlep(phase, step) - PolyBlep(fall < 0f ? fall + 1f : fall, step) - dutyOffset;
                    break;
                case Waveform.Saw:
                    value = (2f * phase) - 1f - PolyBlep(phase, step);
                    break;
                case Waveform.Triangle:
                    value = (4f * MathF.Abs(phase - 0.5f)) - 1f;
                    break;
                case Waveform.Noise:
                    // A new value is drawn once per period. Until the first wrap held is 0, so the
                    // layer begins with one silent period.
                    if (wrapped || step >= 1f)
                    {
                        held = NextNoise(ref noise);
                    }

                    value = held;
                    break;
                default:
                    value = MathF.Sin(2f * MathF.PI * phase);
                    break;
            }

            if (layer.Filter != FilterKind.None)
            {
                if (layer.CutoffSlide != 0f && ((n - delay) % CutoffBlock) == 0)
                {
                    filter.SetCutoff(layer.Cutoff * MathF.Pow(2f, layer.CutoffSlide * t));
                }

                value = filter.Process(value);
            }

            // Adds to what other layers and notes left there, with no limit, so sums can go beyond
            // 1.
            target[index] += value * envelope * gain;
        }
    }

    /// <summary>Smooths a square or saw's jump over one sample, so high notes do not fold back into noise.</summary>
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f)
        {
            return 0f;
        }

        // Just after the jump the correction goes from -1 back to 0; just before it, below, from 0
        // up to 1. A saw therefore passes through 0 at its jump instead of leaping from 1 to -1.
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }

    /// <summary>
    /// Advances the caller's state by one xorshift round. The top 24 bits, which a float holds
    /// exactly, are scaled to run from -1 up to but not including 1.
    /// </summary>
    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return ((state >> 8) / (float)(1 << 23)) - 1f;
    }

    /// <summary>
    /// Scrambles both numbers so that neighbouring indexes give unrelated seeds. It relies on uint
    /// overflow wrapping, and the order of the arguments matters.
    /// </summary>
    private static uint Mix(uint a, uint b)
    {
        var h = (a * 0x9E3779B1u) ^ (b + 0x7F4A7C15u + (a << 6) + (a >> 2));
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        return h;
    }
}
