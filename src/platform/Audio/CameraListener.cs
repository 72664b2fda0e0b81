using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Platform.Audio;

/// <summary>
/// Puts the listener where the player's attention is: on what the camera rig follows (the hero, not the camera
/// high above it), else on the main camera. The rig is looked up again only when the one held is gone.
/// </summary>
public sealed class CameraListener
{
    private CameraRig? rig;

    public void Update(Runtime runtime, IAudioService audio)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(audio);
        if (!SceneEntity.Exists(rig) || !rig.IsActive)
        {
            rig = runtime.FindFirst<CameraRig>();
        }

        if (rig is not null && SceneEntity.Exists(rig.Follow))
        {
            audio.ListenerPosition = rig.Follow.Transform.Position;
        }
        else if (Camera.MainOf(runtime) is { } camera)
        {
            audio.ListenerPosition = camera.Transform.Position;
        }
    }
}
