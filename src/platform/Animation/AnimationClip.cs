namespace KnifeOrbit.Platform.Animation;

/// <summary>A keyframe clip: local rotations of named limbs over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, LimbTrack[] tracks)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Tracks = tracks;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public LimbTrack[] Tracks { get; }

    /// <summary>Clip time for a state time in seconds: wrapped when looping, held at the end otherwise.</summary>
    public float ClipTime(float stateTime)
    {
        if (Length <= 0f)
        {
            return 0f;
        }

        if (!Loop)
        {
            return Math.Clamp(stateTime, 0f, Length);
        }

        var t = stateTime % Length;
        return t < 0f ? t + Length : t;
    }
}
