// Sound is for the ear and never enters the game's state, so the system's faster functions may serve here.
#pragma warning disable RS0030

namespace KnifeOrbit.Platform.Audio;

/// <summary>
/// A two-pole low- or high-pass in the trapezoidal state-variable form, which stays stable for any cutoff below
/// half the sample rate, even while the cutoff moves.
/// </summary>
internal struct StateVariableFilter
{
    private readonly FilterKind kind;
    private readonly float k;
    private float a1, a2, a3;
    private float ic1, ic2;

    public StateVariableFilter(FilterKind kind, float cutoff, float resonance)
    {
        this.kind = kind;
        k = 1f / MathF.Max(resonance, 0.1f);
        SetCutoff(cutoff);
    }

    public void SetCutoff(float cutoff)
    {
        var fc = Math.Clamp(cutoff, 10f, SoundSynth.SampleRate * 0.45f);
        var g = MathF.Tan(MathF.PI * fc / SoundSynth.SampleRate);
        a1 = 1f / (1f + (g * (g + k)));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float x)
    {
        var v3 = x - ic2;
        var v1 = (a1 * ic1) + (a2 * v3);
        var v2 = ic2 + (a2 * ic1) + (a3 * v3);
        ic1 = (2f * v1) - ic1;
        ic2 = (2f * v2) - ic2;
        return kind == FilterKind.HighPass ? x - (k * v1) - v2 : v2;
    }
}
