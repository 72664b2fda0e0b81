namespace KnifeOrbit.Platform.Audio;

/// <summary>The volume groups a player can set: everything, the music loops, the sound effects.</summary>
public enum AudioGroup
{
    Master,
    Music,
    Effects,
}
