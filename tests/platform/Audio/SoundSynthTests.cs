/*
 * Renders sounds through SoundSynth and checks them by measuring the samples, without any recorded
 * wave to compare against. Render wraps one layer in a recipe. Crossings then gives the pitch from
 * sign changes, Peak the envelope from the largest level, and Rms the loudness of a stretch. These
 * helpers take times in seconds and turn them into sample indexes with Rate, so the windows in
 * each test must match the delay, attack, sustain and decay it sets.
 */
using KnifeOrbit.Platform.Audio;

namespace KnifeOrbit.Platform.Tests.Audio;

public sealed class SoundSynthTests
{
    private const int Rate = SoundSynth.SampleRate;

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 440f)]
    [InlineData(Waveform.Triangle, 220f)]
    [InlineData(Waveform.Saw, 1000f)]
    public void A_layer_sounds_at_its_pitch(Waveform waveform, float pitch)
    {
        var samples = Render(new SoundLayer { Waveform = waveform, Pitch = pitch, Attack = 0.001f, Sustain = 1f, Decay = 0f });

        // A wave crosses zero twice a cycle, so crossings per second come to twice the pitch. At
        // 440 Hz the 0.8 s window should hold 704 crossings, and the tolerance of 4.4 a second
        // allows about 3.5 of them either way.
        Assert.Equal(2 * pitch, Crossings(samples, 0.1f, 0.9f) / 0.8f, 0.01f * pitch);
    }

    [Fact]
    public void A_pitch_slide_of_12_semitones_a_second_doubles_the_pitch_in_a_second()
    {
        var samples = Render(new SoundLayer { Pitch = 300f, PitchSlide = 12f, Attack = 0.001f, Sustain = 1.1f, Decay = 0f });

        // At 300 Hz, 0.05 s holds about 30 crossings, and an octave up about 60. The sustain of
        // 1.1 s keeps the sound going past the second window.
        var start = Crossings(samples, 0f, 0.05f);
        var end = Crossings(samples, 1f, 1.05f);

        Assert.Equal(2f, end / (float)start, 0.08f);
    }

    [Fact]
    public void Vibrato_swings_the_pitch_both_ways_around_its_centre()
    {
        var samples = Render(new SoundLayer { Pitch = 1000f, VibratoDepth = 2f, VibratoRate = 2f, Attack = 0.001f, Sustain = 1f, Decay = 0f });

        // At a quarter period the pitch is 2 semitones up, at three quarters 2 down, and it averages out.
        var up = Crossings(samples, 0.1f, 0.15f) / 0.05f / 2f;
        var down = Crossings(samples, 0.35f, 0.4f) / 0.05f / 2f;
        // Two semitones up from 1000 Hz is about 1122 Hz and two down about 891 Hz. Equal steps in
        // semitones are not equal in Hz, so the average below lies slightly above 1000 and needs
        // its tolerance.
        Assert.InRange(up, 1090f, 1150f);
        Assert.InRange(down, 870f, 920f);
        Assert.Equal(1000f, Crossings(samples, 0f, 1f) / 2f, 10f);
    }

    [Theory]
    [InlineData(FilterKind.LowPass, 200f, 0.8f, 1.01f)]
    [InlineData(FilterKind.LowPass, 8000f, 0f, 0.05f)]
    [InlineData(FilterKind.HighPass, 200f, 0f, 0.05f)]
    [InlineData(FilterKind.HighPass, 8000f, 0.8f, 1.01f)]
    public void A_filter_passes_its_side_of_the_cutoff_and_stops_the_other(FilterKind filter, float pitch, float minShare, float maxShare)
    {
        var plain = new SoundLayer { Pitch = pitch, Attack = 0.001f, Sustain = 0.3f, Decay = 0f };
        var filtered = new SoundLayer { Pitch = pitch, Attack = 0.001f, Sustain = 0.3f, Decay = 0f, Filter = filter, Cutoff = 1200f };

        // Dividing by the unfiltered level cancels the loudness of the wave itself. The window
        // opens at 0.05 s to leave out the attack and the filter's settling.
        var share = Rms(Render(filtered), 0.05f, 0.3f) / Rms(Render(plain), 0.05f, 0.3f);

        Assert.InRange(share, minShare, maxShare);
    }

    [Fact]
    public void A_falling_cutoff_darkens_noise_as_it_goes()
    {
        var samples = Render(new SoundLayer { Waveform = Waveform.Noise, Pitch = 24000f, Filter = FilterKind.LowPass, Cutoff = 8000f, CutoffSlide = -6f, Attack = 0.001f, Sustain = 1f, Decay = 0f });

        // Both windows last 0.1 s, so raw counts can be compared. The lower the cutoff, the less
        // often the noise changes sign.
        Assert.True(Crossings(samples, 0.9f, 1f) < Crossings(samples, 0f, 0.1f) / 8, "the cutoff did not fall");
    }

    [Fact]
    public void The_envelope_rises_holds_and_decays_to_silence_after_the_delay()
    {
        var samples = Render(new SoundLayer { Pitch = 2000f, Delay = 0.1f, Attack = 0.05f, Sustain = 0.1f, Decay = 0.1f });

        Assert.Equal(0f, Peak(samples, 0f, 0.1f));
        // The attack runs from 0.1 to 0.15 s, so a straight rise has reached 0.4 by 0.12 s. The
        // decay runs from 0.25 to 0.35 s, and halfway through it the level must be 0.2 to 0.3: a
        // squared fall gives 0.25, a straight one would give 0.5.
        Assert.InRange(Peak(samples, 0.1f, 0.12f), 0.3f, 0.45f);
        Assert.InRange(Peak(samples, 0.16f, 0.25f), 0.99f, 1f);
        Assert.InRange(Peak(samples, 0.3f, 0.35f), 0.2f, 0.3f);
        Assert.InRange(samples.Length / (float)Rate, 0.35f, 0.351f);
        Assert.True(MathF.Abs(samples[^1]) < 0.001f);
    }

    [Fact]
    public void A_square_of_any_duty_carries_no_offset()
    {
        foreach (var duty in new[] { 0.125f, 0.25f, 0.5f, 0.8f })
        {
            var samples = Render(new SoundLayer { Waveform = Waveform.Square, Pitch = 500f, Duty = duty, Attack = 0.001f, Sustain = 0.2f, Decay = 0f });
            // A plain square between -1 and 1 with a duty of 0.125 would average 0.125 - 0.875 =
            // -0.75, so the offset has to be taken out for each duty.
            Assert.Equal(0f, samples.Average(), 0.01f);
        }
    }

    [Fact]
    public void Notes_start_on_their_steps_and_a_note_held_past_the_end_carries_on_from_the_start()
    {
        var organ = new MusicInstrument { Layers = [new SoundLayer { Pitch = null, Sustain = null, Attack = 0.001f, Decay = 0.2f }] };
        // At 60 beats a minute and 4 steps a beat a step lasts 0.25 s and the loop 2 s. The first
        // note sounds from 0.5 s, the second from 1.75 to 2 s, which puts its 0.2 s decay past the
        // end.
        var pattern = new MusicPattern
        {
            Tempo = 60f,
            StepsPerBeat = 4,
            Tracks = [new MusicTrack { Instrument = organ, Steps = 8, Notes = [new MusicNote(2, 1, 440f), new MusicNote(7, 1, 880f)] }],
        };

        var samples = SoundSynth.Render(pattern);

        Assert.Equal(2 * Rate, samples.Length);
        // The window starts at 0.2 s because the wrapped decay fills the time before it.
        Assert.Equal(0f, Peak(samples, 0.2f, 0.5f));
        Assert.True(Peak(samples, 0.5f, 0.75f) > 0.9f);
        Assert.Equal(880f, Crossings(samples, 1.76f, 1.99f) / 0.23f / 2f, 10f);

        // The last note's decay rings on at the top of the loop, at its own pitch.
        Assert.True(Peak(samples, 0f, 0.1f) > 0.1f);
        // One crossing more or less in 0.095 s shifts the result by about 5 Hz, hence a wider
        // tolerance than for the longer window above.
        Assert.Equal(880f, Crossings(samples, 0.005f, 0.1f) / 0.095f / 2f, 25f);
    }

    [Fact]
    public void The_same_recipe_renders_the_same_noise_and_another_seed_other_noise()
    {
        var recipe = new SoundRecipe { Layers = [new SoundLayer { Waveform = Waveform.Noise, Pitch = 24000f }] };

        Assert.Equal(SoundSynth.Render(recipe, 3), SoundSynth.Render(recipe, 3));
        Assert.NotEqual(SoundSynth.Render(recipe, 3), SoundSynth.Render(recipe, 4));
    }

    private static float[] Render(SoundLayer layer) => SoundSynth.Render(new SoundRecipe { Layers = [layer] });

    /// <summary>
    /// Zero counts as positive, so silence gives no crossings. The loop starts at 1 or later
    /// because each sample is compared with the one before it.
    /// </summary>
    private static int Crossings(float[] s, float from, float to)
    {
        var n = 0;
        for (var i = Math.Max(1, (int)(from * Rate)); i < Math.Min(s.Length, (int)(to * Rate)); i++)
        {
            n += (s[i - 1] < 0f) != (s[i] < 0f) ? 1 : 0;
        }

        return n;
    }

    /// <summary>
    /// A window wholly past the end of the samples gives 0, the same as silence.
    /// </summary>
    private static float Peak(float[] s, float from, float to)
    {
        var peak = 0f;
        for (var i = (int)(from * Rate); i < Math.Min(s.Length, (int)(to * Rate)); i++)
        {
            peak = MathF.Max(peak, MathF.Abs(s[i]));
        }

        return peak;
    }

    /// <summary>
    /// An empty window divides zero by zero and gives NaN.
    /// </summary>
    private static float Rms(float[] s, float from, float to)
    {
        var sum = 0.0;
        var count = 0;
        for (var i = (int)(from * Rate); i < Math.Min(s.Length, (int)(to * Rate)); i++)
        {
            sum += s[i] * s[i];
            count++;
        }

        return (float)Math.Sqrt(sum / count);
    }
}
