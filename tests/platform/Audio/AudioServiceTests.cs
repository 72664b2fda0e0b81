/*
 * Checks volume, voice limits, music, ducking, positioning and error reports of the audio service
 * by mixing its output into arrays and measuring the samples, with no sound device. Most tests get
 * a service with its output already open from SoundFixtures.Service, ask for sounds, then pull
 * samples with Mix and compare peaks. Two clocks are in play: Mix moves the voices on, while
 * time.Advance moves the game time that ducking follows, and a test has to move both where both
 * matter. The two async tests build the service themselves to see what happens before the output
 * is open or a loop is rendered.
 */
using System.Numerics;
using KnifeOrbit.Platform.Audio;
using static KnifeOrbit.Platform.Tests.Audio.SoundFixtures;

namespace KnifeOrbit.Platform.Tests.Audio;

public sealed class AudioServiceTests
{
    /// <summary>
    /// Peak of the tone as rendered, before any mixing. The clip's own volume of 0.8 is already in
    /// it, so the tests can expect this value times a gain.
    /// </summary>
    private static readonly float TonePeak = Peak(Clip("tone", Tone).Samples);

    /// <summary>
    /// Music at 0 leaves the factor at 1 because the tone belongs to the effects, and a volume of
    /// 1.5 counts as 1.
    /// </summary>
    [Theory]
    [InlineData(AudioGroup.Master, 0f, 0f)]
    [InlineData(AudioGroup.Master, 0.5f, 0.5f)]
    [InlineData(AudioGroup.Master, 1f, 1f)]
    [InlineData(AudioGroup.Effects, 0f, 0f)]
    [InlineData(AudioGroup.Effects, 0.5f, 0.5f)]
    [InlineData(AudioGroup.Effects, 1f, 1f)]
    [InlineData(AudioGroup.Music, 0f, 1f)]
    [InlineData(AudioGroup.Effects, 1.5f, 1f)]
    public void A_sounds_peak_through_the_mixer_scales_with_the_volume_of_its_groups(AudioGroup group, float volume, float factor)
    {
        var audio = Service(out _, out _, ("tone", Tone));
        audio.SetVolume(group, volume);

        audio.Play("tone");
        var mixed = Mix(audio.Mixer, 0.3f);

        Assert.InRange(TonePeak, 0.79f, 0.81f);
        Assert.Equal(factor * TonePeak, Peak(mixed, channel: 0), 3);
        Assert.Equal(factor * TonePeak, Peak(mixed, channel: 1), 3);
    }

    [Fact]
    public void Sounds_that_together_would_pass_the_ceiling_are_turned_down_whole_rather_than_clipped()
    {
        // With the tone's own limit of 2 the four plays would not sound together, so the limit is
        // raised to 8.
        var audio = Service(out _, out _, ("tone", Tone.Replace("\"voices\": 2", "\"voices\": 8", StringComparison.Ordinal)));
        for (var i = 0; i < 4; i++)
        {
            audio.Play("tone");
        }

        // The first 2400 frames are dropped so that the measurement covers the steady part of the
        // mix and not its start.
        var sustained = Mix(audio.Mixer, 0.1f).AsSpan(2400 * AudioMixer.Channels);

        // Four tones of 0.8 would reach 3.2; the mix stays at the ceiling and is still a sine, whose root mean
        // square is 0.707 of its peak (clipped flat it would come close to the peak).
        var peak = Peak(sustained);
        var rms = MathF.Sqrt(sustained.ToArray().Average(x => x * x));
        Assert.InRange(peak, AudioMixer.Ceiling - 0.05f, AudioMixer.Ceiling + 1e-4f);
        Assert.InRange(rms / peak, 0.68f, 0.73f);
    }

    /// <summary>
    /// The first mix of 0.3 s outlasts the 0.2 s tone, so the second one hears a fresh tone. At a
    /// master volume of 0.5 that tone alone peaks at 0.4, above the 0.3 asked for.
    /// </summary>
    [Fact]
    public void Mute_silences_everything_and_unmuting_brings_the_volumes_back()
    {
        var audio = Service(out _, out _, ("tone", Tone), ("loop", Loop));
        audio.SetVolume(AudioGroup.Master, 0.5f);
        audio.PlayMusic("loop");
        audio.Muted = true;

        audio.Play("tone");
        var muted = Mix(audio.Mixer, 0.3f);
        audio.Muted = false;
        audio.Play("tone");
        var unmuted = Mix(audio.Mixer, 0.3f);

        Assert.Equal(0f, Peak(muted));
        Assert.Equal(0.5f, audio.GetVolume(AudioGroup.Master));
        Assert.True(Peak(unmuted) > 0.3f);
    }

    [Fact]
    public void Plays_beyond_a_sounds_voice_limit_take_over_its_oldest_voices_and_leave_other_sounds_alone()
    {
        var audio = Service(out _, out _, ("tone", Tone), ("other", Tone.Replace("\"voices\": 2", "\"voices\": 6", StringComparison.Ordinal)));
        Assert.True(audio.Bank.TryGet("tone", out var tone));
        Assert.True(audio.Bank.TryGet("other", out var other));

        // Ten milliseconds pass between rounds, so the plays have different ages. The limit of 2
        // leaves the tones started at 0.03 and 0.04 s, while the other sound may keep all five.
        for (var i = 0; i < 5; i++)
        {
            audio.Play("tone");
            audio.Play("other");
            _ = Mix(audio.Mixer, 0.01f, blockFrames: 480);
        }

        Assert.Equal((2, 5), (audio.Mixer.Playing(tone), audio.Mixer.Playing(other)));

        // The two left are the latest plays: they end 0.2 s after the last one started, not after the first.
        _ = Mix(audio.Mixer, 0.15f);
        Assert.Equal(2, audio.Mixer.Playing(tone));
        _ = Mix(audio.Mixer, 0.1f);
        Assert.Equal((0, 0), (audio.Mixer.Playing(tone), audio.Mixer.Playing(other)));
    }

    [Fact]
    public void When_every_voice_is_busy_the_oldest_play_gives_way()
    {
        // A limit of 32 per sound keeps that rule out of the way, so the mixer's total is what
        // forces a voice out. This holds while MaxVoices is no more than 32.
        var unlimited = Tone.Replace("\"voices\": 2", "\"voices\": 32", StringComparison.Ordinal);
        var audio = Service(out _, out _, ("a", unlimited), ("b", unlimited));
        Assert.True(audio.Bank.TryGet("a", out var a));
        Assert.True(audio.Bank.TryGet("b", out var b));

        audio.Play("a");
        // Mixing a little first makes the play of "a" older than the plays of "b" that follow.
        _ = Mix(audio.Mixer, 0.01f);
        for (var i = 0; i < AudioMixer.MaxVoices; i++)
        {
            audio.Play("b");
        }

        Assert.Equal((0, AudioMixer.MaxVoices), (audio.Mixer.Playing(a), audio.Mixer.Playing(b)));
    }

    [Fact]
    public void Music_loops_past_its_end_and_fades_out_when_stopped()
    {
        var audio = Service(out _, out _, ("loop", Loop));
        Assert.True(audio.Bank.TryGet("loop", out var loop));
        Assert.Equal(1f, loop.Length);

        audio.PlayMusic("loop");
        // The loop is 1 s long, so 2.5 s passes its end twice. A loop that stopped there would
        // leave the tail silent.
        var playing = Mix(audio.Mixer, 2.5f);
        audio.PlayMusic(null);
        // The fade has to be audible at the start of this second and finished by its end, which
        // tells it from both a hard cut and a loop that plays on.
        var stopping = Mix(audio.Mixer, 1f);

        Assert.True(Peak(playing.AsSpan(playing.Length - 9600)) > 0.4f, "the loop stopped at its end");
        Assert.Equal(0f, Peak(stopping.AsSpan(stopping.Length - 9600)));
        Assert.True(Peak(stopping.AsSpan(0, 4800)) > 0.2f, "the music was cut rather than faded");
        Assert.Equal(0, audio.Mixer.Playing(loop));
        Assert.Null(audio.Music);
    }

    [Fact]
    public void Starting_the_loop_already_playing_carries_it_on_and_reports_nothing()
    {
        var audio = Service(out _, out _, ("loop", Loop));
        var played = new List<string>();
        audio.SoundPlayed += played.Add;

        audio.PlayMusic("loop");
        var before = Mix(audio.Mixer, 0.6f);
        audio.PlayMusic("loop");
        var after = Mix(audio.Mixer, 0.1f);

        Assert.Equal(["loop"], played);
        // The level just before the second call is compared with the level just after it, so a
        // restart that dipped or faded in would show.
        Assert.Equal(Peak(before.AsSpan(before.Length - 4800)), Peak(after), 2);
    }

    [Fact]
    public void Ducking_lowers_the_music_for_its_seconds_of_game_time_then_brings_it_back()
    {
        var audio = Service(out var time, out _, ("loop", Loop));
        audio.PlayMusic("loop");
        // The first 4800 frames are left out so that the start of the music does not count towards
        // the reference level.
        var full = Peak(Mix(audio.Mixer, 0.5f).AsSpan(4800 * AudioMixer.Channels));

        // A depth of 0.75 leaves a gain of 1 - 0.75 = 0.25 for one second of game time. Update
        // hands the gain to the mixer, and the short mix thrown away afterwards gives the level
        // time to settle.
        audio.DuckMusic(0.75f, 1f);
        audio.Update();
        _ = Mix(audio.Mixer, 0.05f);
        var ducked = Peak(Mix(audio.Mixer, 0.1f));
        // Game time is now 0.9 s, still inside the duck. The next step takes it to 1.4 s, past the
        // end, whatever amount has been mixed.
        time.Advance(0.9f);
        audio.Update();
        var stillDucked = Peak(Mix(audio.Mixer, 0.1f));
        time.Advance(0.5f);
        audio.Update();
        _ = Mix(audio.Mixer, 0.05f);
        var back = Peak(Mix(audio.Mixer, 0.1f));

        Assert.Equal(0.25f * full, ducked, 2);
        Assert.Equal(0.25f * full, stillDucked, 2);
        Assert.Equal(full, back, 2);
    }

    /// <summary>
    /// The first duck is deeper (gain 0.2) and ends at 0.5 s, the second is shallower and ends at 2
    /// s. Together they hold 0.2 until 2 s, so 1.9 is still ducked and 3 is back at 1.
    /// </summary>
    [Fact]
    public void A_second_duck_keeps_the_deeper_depth_and_the_later_end()
    {
        var audio = Service(out var time, out _);

        audio.DuckMusic(0.8f, 0.5f);
        audio.DuckMusic(0.3f, 2f);

        Assert.Equal(0.2f, audio.DuckGain(time.NowPrecise), 4);
        Assert.Equal(0.2f, audio.DuckGain(1.9), 4);
        Assert.Equal(1f, audio.DuckGain(3));
    }

    [Fact]
    public void A_sound_at_a_position_is_quieter_with_distance_and_leans_to_its_side()
    {
        var audio = Service(out _, out _, ("tone", Tone));
        audio.ListenerPosition = new Vector3(10, 0, 10);

        // Mixes longer than the tone lasts, so that one position's sound has ended before the next
        // is measured.
        float[] At(Vector3 offset)
        {
            audio.PlayAt("tone", audio.ListenerPosition + offset);
            return Mix(audio.Mixer, 0.3f);
        }

        // About 3.6 units away, which is still close enough for full level in the louder channel.
        var near = At(new Vector3(2, 0, 3));
        var middle = At(new Vector3(0, 0, 20));
        var left = At(new Vector3(-15, 0, 0));
        var far = At(new Vector3(0, 0, AudioService.FarDistance + 1));

        Assert.Equal(TonePeak, Peak(near), 3);
        Assert.InRange(Peak(middle), 0.1f * TonePeak, 0.5f * TonePeak);
        Assert.True(Peak(left, channel: 0) > 1.5f * Peak(left, channel: 1), "a sound on the left is not louder on the left");
        Assert.Equal(0f, Peak(far));
    }

    [Fact]
    public async Task Every_play_is_reported_but_only_an_open_output_starts_voices()
    {
        var time = new GameTime();
        // Built by hand because SoundFixtures.Service opens the output, and this test needs it
        // closed at first.
        var audio = new AudioService(Bank(("tone", Tone), ("loop", Loop)), time, new DebugLog(time), seed: 1);
        var played = new List<string>();
        audio.SoundPlayed += played.Add;
        Assert.True(audio.Bank.TryGet("tone", out var tone));

        audio.Play("tone");
        audio.PlayAt("tone", new Vector3(500, 0, 0));
        audio.PlayMusic("loop");

        Assert.Equal(["tone", "tone", "loop"], played);
        Assert.Equal(0, audio.Mixer.Playing(tone));
        // Without an output the sound is reported but not even synthesised, so a run without audio
        // spares that work.
        Assert.False(tone.IsRendered);

        // Opening renders the effects at once and the loops on the side; the loop asked for before the output
        // opened starts in the first update after it is ready.
        var loops = audio.OpenOutput();
        Assert.True(tone.IsRendered);
        await loops.WaitAsync(TimeSpan.FromSeconds(30));
        audio.Update();
        Assert.True(Peak(Mix(audio.Mixer, 0.5f)) > 0.3f);
    }

    [Fact]
    public async Task A_loop_still_rendering_when_asked_for_starts_once_it_is_ready_and_the_old_one_fades_meanwhile()
    {
        // Holds back the rendering of "later" until the test sets it, which makes the order of
        // events certain without relying on timing.
        using var slow = new ManualResetEventSlim();
        var time = new GameTime();
        var ready = Clip("ready", Loop);
        var later = new SoundClip("later", AudioGroup.Music, 1f, () =>
        {
            slow.Wait();
            return ready.Samples;
        });
        var audio = new AudioService(new SoundBank([ready, later]), time, new DebugLog(time), seed: 1);
        // Reading the samples renders this loop now, so it can start at once and does not depend
        // on the background work that waits on the event.
        _ = ready.Samples;
        var loops = audio.OpenOutput();
        audio.PlayMusic("ready");
        _ = Mix(audio.Mixer, 0.5f);

        audio.PlayMusic("later");
        audio.Update();
        var waiting = Mix(audio.Mixer, 1f);
        // Has to come before the await, since the loops task cannot finish while "later" is
        // blocked.
        slow.Set();
        await loops.WaitAsync(TimeSpan.FromSeconds(30));
        audio.Update();
        var started = Mix(audio.Mixer, 0.5f);

        Assert.Equal(0f, Peak(waiting.AsSpan(waiting.Length - 4800)));
        Assert.True(Peak(started.AsSpan(started.Length - 4800)) > 0.3f);
        Assert.Equal(1, audio.Mixer.Playing(later));
    }

    /// <summary>
    /// The misspelt name, the loop given to Play and the effect given to PlayMusic are each asked
    /// for three times, yet one warning per mistake is expected and SoundPlayed stays silent.
    /// </summary>
    [Fact]
    public void An_unknown_name_or_the_wrong_kind_of_sound_is_reported_once_and_plays_nothing()
    {
        var audio = Service(out _, out var log, ("tone", Tone), ("loop", Loop));
        var played = new List<string>();
        audio.SoundPlayed += played.Add;

        for (var i = 0; i < 3; i++)
        {
            audio.Play("tnoe");
            audio.Play("loop");
            audio.PlayMusic("tone");
        }

        Assert.Empty(played);
        Assert.Equal(0f, Peak(Mix(audio.Mixer, 0.1f)));
        Assert.Equal(
            [
                "audio: there is no sound 'tnoe' in assets/sounds; sounds: loop, tone",
                "audio: 'loop' is a music loop; start it with PlayMusic",
                "audio: 'tone' is a sound effect, not a music loop; play it with Play",
            ],
            log.At(LogLevel.Warning).Select(e => e.Text));
    }

    [Fact]
    public void The_random_pitch_of_a_play_stays_within_the_sounds_variation()
    {
        // One voice makes a new play replace the last, which at 0.05 s would otherwise still sound
        // and spoil the count of crossings. A variation of 12 semitones is one octave, so 220 to
        // 880 Hz.
        var varied = Tone.Replace("\"voices\": 2", "\"voices\": 1, \"pitchVariation\": 12", StringComparison.Ordinal);
        var audio = Service(out _, out _, ("tone", varied));
        var seen = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            audio.Play("tone", pitch: 1f);
            var mixed = Mix(audio.Mixer, 0.05f);
            // A sine crosses zero twice per cycle: 44 crossings in 0.05 s give 440 Hz. One
            // crossing more or less shifts the result by 10 Hz, hence the slightly wider range
            // below.
            seen.Add(Crossings(mixed) / 0.05f / 2f);
        }

        // 440 Hz an octave either way at most, and not the same every time.
        Assert.All(seen, f => Assert.InRange(f, 210f, 900f));
        Assert.True(seen.Max() - seen.Min() > 100f, string.Join(", ", seen));
    }

    [Fact]
    public void Playing_and_mixing_allocate_nothing_once_warm()
    {
        var audio = Service(out var time, out _, ("tone", Tone), ("loop", Loop));
        var output = new float[1024 * AudioMixer.Channels];
        void Round()
        {
            audio.Play("tone", 1.2f);
            audio.PlayAt("tone", new Vector3(3, 0, 8));
            audio.PlayMusic("loop");
            audio.DuckMusic(0.5f, 0.1f);
            audio.Update();
            audio.Mixer.Mix(output);
            time.Advance(0.02f);
        }

        // Warm-up rounds let one-time allocations happen before the counter is read. The counter
        // covers the current thread, where both playing and mixing run here.
        for (var i = 0; i < 50; i++)
        {
            Round();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Counts sign changes in the left channel by stepping over interleaved pairs. Zero counts as
    /// positive, and fewer than two frames give 0.
    /// </summary>
    private static int Crossings(float[] stereo)
    {
        var n = 0;
        for (var i = 2; i < stereo.Length; i += 2)
        {
            n += (stereo[i - 2] < 0f) != (stereo[i] < 0f) ? 1 : 0;
        }

        return n;
    }
}
