using KnifeOrbit.Platform.Audio;

namespace KnifeOrbit.Platform.Settings;

/// <summary>
/// Keeps an audio service's group volumes at the settings' values: applied when a service first appears (the
/// audio may be installed after the settings are read) and again after each change; nothing when there is none.
/// </summary>
public sealed class AudioVolumeSync
{
    private IAudioService? applied;
    private long appliedVersion = -1;

    public void Update(PlayerSettings settings, IAudioService? audio)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (audio is null || (ReferenceEquals(audio, applied) && appliedVersion == settings.Version))
        {
            return;
        }

        settings.ApplyTo(audio);
        applied = audio;
        appliedVersion = settings.Version;
    }
}
