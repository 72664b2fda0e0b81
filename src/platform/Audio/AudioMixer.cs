// Sound is for the ear and never enters the game's state, so the system's faster functions may serve here.
#pragma warning disable RS0030

namespace KnifeOrbit.Platform.Audio;

/// <summary>
/// Mixes the voices being played into interleaved stereo floats at <see cref="SoundSynth.SampleRate"/>. The
/// game starts voices on its thread while an audio device pulls mixes on its own, so both go through one lock;
/// neither allocates.
/// </summary>
public sealed class AudioMixer
{
    public const int Channels = 2;
    public const int MaxVoices = 32;

    private const float MusicFadeInSeconds = 0.25f;
    private const float MusicFadeOutSeconds = 0.6f;

    /// <summary>The loudest the output may be: a mix that would go above it is turned down, not clipped.</summary>
    public const float Ceiling = 0.9f;

    /// <summary>How quickly the limiter lets the level back up after a loud moment: about 80 ms.</summary>
    private static readonly float limiterRelease = MathF.Exp(-1f / (0.08f * SoundSynth.SampleRate));

    private readonly AudioVoice[] effects = new AudioVoice[MaxVoices];
    private readonly AudioVoice[] music = new AudioVoice[2];
    private readonly Lock gate = new();
    private float masterVolume = 1f;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;
    private float duck = 1f;
    private bool muted;
    private long order;
    private float limiterLevel;

    public bool Muted
    {
        get => muted;
        set
        {
            lock (gate)
            {
                muted = value;
            }
        }
    }

    /// <summary>The share of the music's volume left by ducking, in [0, 1]; changes are ramped over a mix.</summary>
    public float MusicDuck
    {
        get => duck;
        set
        {
            lock (gate)
            {
                duck = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    public float GetVolume(AudioGroup group) => group switch
    {
        AudioGroup.Music => musicVolume,
        AudioGroup.Effects => effectsVolume,
        _ => masterVolume,
    };

    /// <summary>Sets a group's volume, clamped to [0, 1]; a value that is not a number is ignored.</summary>
    public void SetVolume(AudioGroup group, float volume)
    {
        if (float.IsNaN(volume))
        {
            return;
        }

        volume = Math.Clamp(volume, 0f, 1f);
        lock (gate)
        {
            switch (group)
            {
                case AudioGroup.Music:
                    musicVolume = volume;
                    break;
                case AudioGroup.Effects:
                    effectsVolume = volume;
                    break;
                default:
                    masterVolume = volume;
                    break;
            }
        }
    }

    /// <summary>
    /// Starts an effect at a gain, a balance (−1 left to 1 right) and a playback rate (2: an octave up). When the
    /// clip already sounds as many times as its voice limit, its oldest play starts over; when every voice is
    /// busy, the oldest effect of all gives way.
    /// </summary>
    public void Play(SoundClip clip, float gain = 1f, float pan = 0f, float rate = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.Samples;
        lock (gate)
        {
            var slot = Slot(clip);
            ref var v = ref effects[slot];
            v.Clip = clip;
            v.Samples = samples;
            v.Position = 0;
            v.Rate = Math.Clamp(rate, 0.125f, 8f);
            v.Gain = Math.Max(gain, 0f);
            v.PanLeft = Math.Min(1f, 1f - pan);
            v.PanRight = Math.Min(1f, 1f + pan);
            v.Fade = 1f;
            v.FadeStep = 0f;
            v.Order = ++order;
            var g = v.Gain * GroupGain(AudioGroup.Effects);
            v.CurrentLeft = g * v.PanLeft;
            v.CurrentRight = g * v.PanRight;
        }
    }

    /// <summary>Fades the playing loop out and a new one in; the loop already playing carries on; null stops.</summary>
    public void PlayMusic(SoundClip? clip)
    {
        var samples = clip?.Samples;
        lock (gate)
        {
            var keep = -1;
            for (var i = 0; i < music.Length; i++)
            {
                ref var m = ref music[i];
                if (m.Clip is null)
                {
                    continue;
                }

                if (m.Clip == clip && m.FadeStep >= 0f && keep < 0)
                {
                    keep = i;
                }
                else
                {
                    m.FadeStep = -1f / (MusicFadeOutSeconds * SoundSynth.SampleRate);
                }
            }

            if (clip is null || keep >= 0)
            {
                return;
            }

            var slot = music[0].Clip is null ? 0 : music[1].Clip is null ? 1 : music[0].Fade <= music[1].Fade ? 0 : 1;
            ref var v = ref music[slot];
            v.Clip = clip;
            v.Samples = samples!;
            v.Position = 0;
            v.Rate = 1;
            v.Gain = 1f;
            v.PanLeft = v.PanRight = 1f;
            v.Fade = 0f;
            v.FadeStep = 1f / (MusicFadeInSeconds * SoundSynth.SampleRate);
            v.CurrentLeft = v.CurrentRight = 0f;
            v.Order = ++order;
        }
    }

    /// <summary>Stops every voice at once.</summary>
    public void StopAll()
    {
        lock (gate)
        {
            Array.Clear(effects);
            Array.Clear(music);
        }
    }

    /// <summary>How many voices are playing the clip.</summary>
    public int Playing(SoundClip clip)
    {
        lock (gate)
        {
            var n = 0;
            foreach (ref readonly var v in effects.AsSpan())
            {
                n += v.Clip == clip ? 1 : 0;
            }

            foreach (ref readonly var v in music.AsSpan())
            {
                n += v.Clip == clip ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Fills <paramref name="output"/> (interleaved left, right) with the next stretch of the mix and
    /// moves every voice on by it.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / Channels;
        if (frames == 0)
        {
            return;
        }

        lock (gate)
        {
            var effectsGain = GroupGain(AudioGroup.Effects);
            for (var i = 0; i < effects.Length; i++)
            {
                ref var v = ref effects[i];
                if (v.Clip is not null)
                {
                    MixVoice(ref v, output, frames, v.Gain * effectsGain);
                }
            }

            var musicGain = GroupGain(AudioGroup.Music) * duck;
            for (var i = 0; i < music.Length; i++)
            {
                ref var v = ref music[i];
                if (v.Clip is null)
                {
                    continue;
                }

                // The fade and the duck are folded into the voice's ramp: linear across this mix.
                var fade = Math.Clamp(v.Fade + (v.FadeStep * frames), 0f, 1f);
                v.Fade = fade;
                MixVoice(ref v, output, frames, musicGain * fade);
                if (fade <= 0f && v.FadeStep < 0f)
                {
                    v = default;
                }
            }

            Limit(output, frames);
        }
    }

    /// <summary>
    /// Keeps the mix under <see cref="Ceiling"/>: the gain follows the loudest recent sample at once and recovers
    /// slowly, so several loud sounds at once keep their shape instead of clipping. A mix that stays under the
    /// ceiling passes untouched.
    /// </summary>
    private void Limit(Span<float> output, int frames)
    {
        var level = limiterLevel;
        for (var n = 0; n < frames; n++)
        {
            var left = output[2 * n];
            var right = output[(2 * n) + 1];
            var peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            level = peak > level ? peak : peak + ((level - peak) * limiterRelease);
            if (level > Ceiling)
            {
                var gain = Ceiling / level;
                output[2 * n] = left * gain;
                output[(2 * n) + 1] = right * gain;
            }
        }

        limiterLevel = level;
    }

    private static void MixVoice(ref AudioVoice v, Span<float> output, int frames, float gain)
    {
        var samples = v.Samples;
        var length = samples.Length;
        var loops = v.Clip!.Loops;
        var targetLeft = gain * v.PanLeft;
        var targetRight = gain * v.PanRight;
        var left = v.CurrentLeft;
        var right = v.CurrentRight;
        var stepLeft = (targetLeft - left) / frames;
        var stepRight = (targetRight - right) / frames;
        var position = v.Position;
        var rate = v.Rate;
        for (var n = 0; n < frames; n++)
        {
            var index = (int)position;
            var fraction = (float)(position - index);
            var a = samples[index];
            var next = index + 1;
            var b = next < length ? samples[next] : loops ? samples[0] : 0f;
            var s = a + ((b - a) * fraction);
            left += stepLeft;
            right += stepRight;
            output[2 * n] += s * left;
            output[(2 * n) + 1] += s * right;
            position += rate;
            if (position >= length)
            {
                if (!loops)
                {
                    v.Clip = null;
                    v.Samples = null!;
                    return;
                }

                position -= length;
            }
        }

        v.Position = position;
        v.CurrentLeft = targetLeft;
        v.CurrentRight = targetRight;
    }

    private float GroupGain(AudioGroup group) => muted ? 0f : masterVolume * GetVolume(group);

    private int Slot(SoundClip clip)
    {
        var count = 0;
        var oldestOwn = -1;
        var free = -1;
        var oldest = 0;
        for (var i = 0; i < effects.Length; i++)
        {
            ref readonly var v = ref effects[i];
            if (v.Clip is null)
            {
                free = free < 0 ? i : free;
                continue;
            }

            if (v.Clip == clip)
            {
                count++;
                if (oldestOwn < 0 || v.Order < effects[oldestOwn].Order)
                {
                    oldestOwn = i;
                }
            }

            if (effects[oldest].Clip is not null && v.Order < effects[oldest].Order)
            {
                oldest = i;
            }
        }

        return count >= clip.VoiceLimit ? oldestOwn : free >= 0 ? free : oldest;
    }
}
