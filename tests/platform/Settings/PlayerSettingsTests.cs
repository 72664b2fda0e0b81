/*
 * Checks that PlayerSettings announces real changes only, and that AudioVolumeSync carries the
 * volumes to an audio service. Update is called repeatedly with whatever service there is at the
 * time, null included, and writes only when there is something new to deliver. VolumeProbe plays
 * the service and keeps the levels it was given.
 */
using KnifeOrbit.Platform.Audio;
using KnifeOrbit.Platform.Settings;

namespace KnifeOrbit.Platform.Tests.Settings;

public sealed class PlayerSettingsTests
{
    [Fact]
    public void AChange_IsAnnouncedOnce_AndSettingTheSameValueAgainIsNone()
    {
        var settings = new PlayerSettings();
        var heard = 0;
        settings.Changed += () => heard++;

        settings.CameraShake = false;
        settings.CameraShake = false;
        // Full volume is already the default, so this assignment changes nothing.
        settings.MasterVolume = 1f;

        Assert.Equal(1, heard);
        Assert.Equal(1, settings.Version);
    }

    [Fact]
    public void TheVolumes_ReachAnAudioServiceThatAppearsLater_AndFollowEveryChange()
    {
        var settings = new PlayerSettings { MasterVolume = 0.5f, EffectsVolume = 0.25f };
        var sync = new AudioVolumeSync();
        // With no service yet, this call must not mark the volumes as delivered, or the probe
        // below would never get them.
        sync.Update(settings, null);

        var audio = new VolumeProbe();
        sync.Update(settings, audio);
        // The 0.8 is the default music volume, which the test left unset.
        Assert.Equal((0.5f, 0.8f, 0.25f), audio.Levels);

        settings.MusicVolume = 0.1f;
        sync.Update(settings, audio);
        Assert.Equal((0.5f, 0.1f, 0.25f), audio.Levels);

        // Nothing changed: the service is left alone, so a volume the game set for a moment stays.
        audio.SetVolume(AudioGroup.Music, 0.9f);
        sync.Update(settings, audio);
        Assert.Equal(0.9f, audio.GetVolume(AudioGroup.Music));
    }

    private sealed class VolumeProbe : IAudioService
    {
        /// <summary>
        /// Indexed by the AudioGroup cast to int, and Levels relies on the order master, music,
        /// effects. The 1s differ from all the levels expected above, so a volume that wasn't
        /// delivered shows.
        /// </summary>
        private readonly float[] volumes = [1f, 1f, 1f];

        public (float Master, float Music, float Effects) Levels => (volumes[0], volumes[1], volumes[2]);

        public System.Numerics.Vector3 ListenerPosition { get; set; }

        public bool Muted { get; set; }

        public void Play(string name, float pitch = 1f)
        {
        }

        public void PlayAt(string name, System.Numerics.Vector3 position, float pitch = 1f)
        {
        }

        public void PlayMusic(string? name)
        {
        }

        public void DuckMusic(float depth, float seconds)
        {
        }

        public float GetVolume(AudioGroup group) => volumes[(int)group];

        public void SetVolume(AudioGroup group, float volume) => volumes[(int)group] = volume;
    }
}
