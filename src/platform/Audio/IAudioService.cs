using System.Numerics;

namespace KnifeOrbit.Platform.Audio;

/// <summary>
/// Plays the sounds of the content's sound bank by name. The desktop mixes them on the audio device (or stays
/// silent when none opens); headless, each play is only reported. Unknown names are reported once and ignored, so
/// a missing sound never stops the game.
/// </summary>
public interface IAudioService
{
    /// <summary>Plays a sound with no position; <paramref name="pitch"/> scales its pitch (1: as written).</summary>
    void Play(string name, float pitch = 1f);

    /// <summary>Plays a sound at a world position: quieter the farther it is from the listener.</summary>
    void PlayAt(string name, Vector3 position, float pitch = 1f);

    /// <summary>Starts a music loop by name, replacing the one playing; null or empty stops the music.</summary>
    void PlayMusic(string? name);

    /// <summary>Lowers the music by <paramref name="depth"/> (0–1) for <paramref name="seconds"/> of game time.</summary>
    void DuckMusic(float depth, float seconds);

    /// <summary>The listener's world position, for positional sounds; the window keeps it on what the camera rig
    /// follows, once a drawn frame.</summary>
    Vector3 ListenerPosition { get; set; }

    /// <summary>Volume of a group in [0, 1]; the effective volume of a sound is master × its group.</summary>
    float GetVolume(AudioGroup group);

    void SetVolume(AudioGroup group, float volume);

    bool Muted { get; set; }
}
