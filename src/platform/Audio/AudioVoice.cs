namespace KnifeOrbit.Platform.Audio;

/// <summary>One sound being played by the mixer: where it is in its clip, how fast it moves, how loud each side is.</summary>
internal struct AudioVoice
{
    public SoundClip? Clip;
    public float[] Samples;
    public double Position;
    public double Rate;
    public float Gain;
    public float PanLeft;
    public float PanRight;

    /// <summary>The gains reached at the end of the last mix; the next mix ramps from them to avoid clicks.</summary>
    public float CurrentLeft;
    public float CurrentRight;

    /// <summary>Music fades in and out across a change of loop: 0 silent, 1 full, moving by FadeStep a frame.</summary>
    public float Fade;
    public float FadeStep;
    public long Order;
}
