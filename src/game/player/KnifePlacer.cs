/*
 * While the key is held and the pointer pressed, casts a ray from the camera on this same object
 * through the pointer and puts a new instance of the template where it hits. A missing camera,
 * template or hit ends the frame with nothing placed.
 */
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Player;

/// <summary>A level-building aid: Left Shift and a click put a new knife on whatever lies under the pointer.</summary>
public sealed class KnifePlacer : Component
{
    [Setting]
    internal ObjectTemplate? knife;

    private Camera? camera;
    private PhysicsWorld? physics;

    protected override void Activated() => physics = Runtime.Require<PhysicsWorld>(this);

    protected override void BeforeFirstFrame() => camera = GetComponent<Camera>();

    protected override void EveryFrame()
    {
        var input = Input;
        if (!input.KeyHeld(Key.LeftShift) || !input.PointerPressed)
        {
            return;
        }

        if (!Exists(camera) || knife is null)
        {
            return;
        }

        var (origin, direction) = camera.ScreenPointToRay(input.PointerPosition);
        if (physics is null || !physics.Raycast(origin, direction, out var hit))
        {
            return;
        }

        var placed = Instantiate(knife);
        // Only the position is set, so the knife's origin lies exactly on the surface hit.
        placed.Transform.Position = hit.Point;
    }
}
