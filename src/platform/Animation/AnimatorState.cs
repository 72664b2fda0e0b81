namespace KnifeOrbit.Platform.Animation;

/// <summary>A state of a controller: the clip it plays and how fast.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip, float speed, float length)
    {
        Name = name;
        Hash = NameHash.Of(name);
        Clip = clip;
        Speed = speed;
        Length = length;
    }

    public string Name { get; }

    public int Hash { get; }

    public AnimationClip? Clip { get; }

    public float Speed { get; }

    /// <summary>Seconds of one pass through the state at speed 1: the clip's length, or the state's own.</summary>
    public float Length { get; }

    /// <summary>Whether the state's time wraps; a state without a clip loops.</summary>
    public bool Loops => Clip?.Loop ?? true;
}
