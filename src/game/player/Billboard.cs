using System.Numerics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Player;

/// <summary>Turns its object every frame so that its forward axis points at the main camera.</summary>
public sealed class Billboard : Component
{
    private Camera? camera;
    private Quaternion lookRotation = Quaternion.Identity;

    protected override void BeforeFirstFrame() => camera = Camera.MainOf(Runtime);

    protected override void EveryFrame()
    {
        // The main camera can change with the scene's objects; look for it again once it is gone.
        if (!Exists(camera))
        {
            camera = Camera.MainOf(Runtime);
            if (camera is null)
            {
                return;
            }
        }

        lookRotation = MathUtil.LookRotation(camera.Transform.Position - Transform.Position);
        Transform.Rotation = lookRotation;
    }
}
