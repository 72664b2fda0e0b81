/*
 * Stands in for the audio service: requests for sounds, music and ducking are appended to lists in
 * call order, and nothing sounds. Sounds and ducks carry the runtime's frame count at the call, so
 * that Played can match a sound to the frame of an event.
 */
using System.Numerics;
using KnifeOrbit.Platform.Audio;

namespace KnifeOrbit.App.Tests.Feedback;

/// <summary>An audio service that only writes down what it was asked to play, and in which frame.</summary>
internal sealed class RecordingAudio(Runtime runtime) : IAudioService
{
    private readonly Dictionary<AudioGroup, float> volumes = [];

    public List<(long Frame, string Name, float Pitch)> Plays { get; } = [];

    public List<string?> Music { get; } = [];

    public List<long> Ducks { get; } = [];

    public Vector3 ListenerPosition { get; set; }

    public bool Muted { get; set; }

    public void Play(string name, float pitch = 1f) => Plays.Add((runtime.Time.FrameCount, name, pitch));

    /// <summary>
    /// The position is dropped, so a placed sound is recorded exactly like one from Play.
    /// </summary>
    public void PlayAt(string name, Vector3 position, float pitch = 1f) => Play(name, pitch);

    public void PlayMusic(string? name) => Music.Add(name);

    public void DuckMusic(float depth, float seconds) => Ducks.Add(runtime.Time.FrameCount);

    /// <summary>
    /// A group whose volume was never set reads as 1.
    /// </summary>
    public float GetVolume(AudioGroup group) => volumes.GetValueOrDefault(group, 1f);

    public void SetVolume(AudioGroup group, float volume) => volumes[group] = volume;

    public bool Played(long frame, string name) => Plays.Exists(p => p.Frame == frame && p.Name == name);
}
