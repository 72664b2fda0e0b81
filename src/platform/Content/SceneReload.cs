using System.Numerics;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Platform.Content;

/// <summary>
/// Loads the active scene again from the files on disk, for a designer who has just saved one: the content
/// read so far is forgotten, the scene is requested anew, and once it is active the main camera goes on from
/// where it was. A file that does not load leaves the running scene as it is, with the runtime's
/// <see cref="Runtime.SceneLoadFailure"/> saying why.
/// </summary>
public sealed class SceneReload
{
    private readonly Runtime runtime;
    private readonly List<CameraRig> rigs = [];
    private int keptIndex = -1;
    private Vector3 keptPosition;
    private Quaternion keptRotation;

    public SceneReload(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
        runtime.Scenes.SceneActivated += (_, index) => Restore(index);
    }

    /// <summary>Asks for the reload; it happens at the end of the frame, as any scene load does.</summary>
    public void Request()
    {
        if (runtime.Scenes.Source is ContentSceneSource source)
        {
            source.Library.Forget();
        }

        runtime.Services.Find<AnimationLibrary>()?.Forget();
        keptIndex = -1;
        if (Camera.MainOf(runtime) is { } camera)
        {
            keptIndex = runtime.Scenes.ActiveIndex;
            keptPosition = camera.Transform.Position;
            keptRotation = camera.Transform.Rotation;
        }

        runtime.Scenes.Load(runtime.Scenes.ActiveIndex);
    }

    private void Restore(int index)
    {
        if (index != keptIndex)
        {
            keptIndex = -1;
            return;
        }

        keptIndex = -1;
        runtime.FindAll(rigs);
        if (rigs.Count > 0)
        {
            foreach (var rig in rigs)
            {
                rig.ContinueFrom(keptPosition, keptRotation);
            }
        }
        else if (Camera.MainOf(runtime) is { } camera)
        {
            camera.Transform.Position = keptPosition;
            camera.Transform.Rotation = keptRotation;
        }

        rigs.Clear();
    }
}
