/*
 * Checks the player's settings in memory: when a change is announced, how keys are bound, and how
 * volumes reach the audio service. Key cases run Bind on fresh settings and compare the outcome,
 * the resulting keys and the number of announcements, then copy and reset them. The volume test
 * passes settings through AudioVolumeSync to a small fake service that only remembers levels.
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
        // The master volume starts at 1, so this changes nothing and must raise neither the event
        // count nor the version.
        settings.MasterVolume = 1f;

        Assert.Equal(1, heard);
        Assert.Equal(1, settings.Version);
    }

    /// <summary>
    /// Walk keys are listed in the order up, left, down, right. Taking another walking key swaps
    /// the two: walk right on A gives "W D S A", as walk left receives the old D. Pause does not
    /// swap with a walking key; it is refused, as are the keys reserved for menus, arrows, buttons
    /// and full screen.
    /// </summary>
    [Theory]
    // Action, key, result, walk keys and pause key after, the line for the player.
    [InlineData(KeyAction.WalkUp, PhysicalKey.I, KeyBindResult.Bound, "I A S D", "Esc", "")]
    [InlineData(KeyAction.WalkUp, PhysicalKey.W, KeyBindResult.Bound, "W A S D", "Esc", "")]
    [InlineData(KeyAction.WalkUp, PhysicalKey.S, KeyBindResult.Swapped, "S A W D", "Esc", "Walk down is now W")]
    [InlineData(KeyAction.WalkRight, PhysicalKey.A, KeyBindResult.Swapped, "W D S A", "Esc", "Walk left is now D")]
    [InlineData(KeyAction.Pause, PhysicalKey.P, KeyBindResult.Bound, "W A S D", "P", "")]
    [InlineData(KeyAction.Pause, PhysicalKey.D, KeyBindResult.Refused, "W A S D", "Esc", "D is the walk right key")]
    [InlineData(KeyAction.WalkLeft, PhysicalKey.Escape, KeyBindResult.Refused, "W A S D", "Esc", "Esc is kept for the menus")]
    [InlineData(KeyAction.WalkDown, PhysicalKey.Down, KeyBindResult.Refused, "W A S D", "Esc", "The arrow keys always walk")]
    [InlineData(KeyAction.Pause, PhysicalKey.Enter, KeyBindResult.Refused, "W A S D", "Esc", "Enter presses buttons")]
    [InlineData(KeyAction.Pause, PhysicalKey.F11, KeyBindResult.Refused, "W A S D", "Esc", "F11 switches full screen")]
    public void BindingAKey_TakesIt_SwapsWithinTheWalkingKeys_OrRefusesWhatIsKeptElsewhere(
        KeyAction action, PhysicalKey key, KeyBindResult result, string walk, string pause, string message)
    {
        var settings = new PlayerSettings();
        var changes = 0;
        settings.Changed += () => changes++;

        var outcome = settings.Bind(action, key);

        Assert.Equal(new KeyBindOutcome(result, message), outcome);
        Assert.Equal((walk, pause), (settings.WalkKeysText, KeyRules.DisplayName(settings.KeyFor(KeyAction.Pause))));
        // Judged by the keys and not by the result: binding walk up to W reports Bound, yet leaves
        // the keys as they were and must announce nothing.
        var changed = walk != "W A S D" || pause != "Esc";
        Assert.Equal(changed ? 1 : 0, changes);
        Assert.Equal(!changed, settings.SameAs(new PlayerSettings()));

        // The defaults bring every key back; a copy takes the keys too.
        var copy = new PlayerSettings();
        copy.CopyFrom(settings);
        Assert.True(copy.SameAs(settings));
        // After a refused bind there is nothing to bring back, and the reset must still leave
        // settings equal to the defaults.
        settings.ResetKeys();
        Assert.True(settings.SameAs(new PlayerSettings()));
    }

    [Fact]
    public void TheVolumes_ReachAnAudioServiceThatAppearsLater_AndFollowEveryChange()
    {
        var settings = new PlayerSettings { MasterVolume = 0.5f, EffectsVolume = 0.25f };
        var sync = new AudioVolumeSync();
        // No audio service exists yet. This call must not count the volumes as delivered, or the
        // service that appears next would keep its own levels.
        sync.Update(settings, null);

        var audio = new VolumeProbe();
        sync.Update(settings, audio);
        // Music was not set above, so 0.8 is its default; the probe's levels start at 1, so all
        // three values must have been sent.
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
        /// Indexed by the number of the AudioGroup value, so Levels depends on master, music and
        /// effects being 0, 1 and 2.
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
