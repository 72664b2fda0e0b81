using System.Numerics;

namespace KnifeOrbit.Platform.Rendering;

/// <summary>
/// Keeps a camera at its follow target's position plus <see cref="FollowOffset"/>, looking at the target. The
/// move is smoothed: <see cref="Damping"/> is about how many seconds the camera takes to catch up with a target
/// that jumped (0 keeps it rigidly in place). The first placement after activation is exact, so a scene does
/// not open with the camera sliding in. It runs after every frame, when the game has moved everything.
/// </summary>
public sealed class CameraRig : Component
{
    // The gap shrinks as exp(-t / (damping * share)); after `damping` seconds about 2 % of it is left.
    private const float TimeConstantShare = 0.25f;

    [Setting]
    private SceneObject? follow;

    [Setting]
    private Vector3 followOffset = new(0f, 10f, -8f);

    [Setting]
    private float damping = 1f;

    [Setting]
    private Camera? camera;

    private bool placed;

    public SceneObject? Follow
    {
        get => follow;
        set => follow = value;
    }

    /// <summary>Offset of the camera from the follow target, in world axes.</summary>
    public Vector3 FollowOffset
    {
        get => followOffset;
        set => followOffset = value;
    }

    public float Damping
    {
        get => damping;
        set => damping = value;
    }

    /// <summary>The camera moved by the rig; when unset the rig moves its own object.</summary>
    public Camera? Camera
    {
        get => camera;
        set => camera = value;
    }

    /// <summary>Puts the camera where it belongs at once, without smoothing.</summary>
    public void SnapToTarget()
    {
        if (SceneEntity.Exists(follow))
        {
            Place(follow.Transform.Position, 1f);
        }
    }

    protected internal override void Activated() => placed = false;

    protected internal override void AfterEveryFrame()
    {
        if (!SceneEntity.Exists(follow))
        {
            return;
        }

        var share = 1f;
        if (placed && damping > 0f)
        {
            share = 1f - MathF.Exp(-Time.Delta / (damping * TimeConstantShare));
        }

        Place(follow.Transform.Position, share);
    }

    private void Place(Vector3 target, float share)
    {
        var moved = SceneEntity.Exists(camera) ? camera.Transform : Transform;
        var desired = target + followOffset;
        var position = Vector3.Lerp(moved.Position, desired, share);
        moved.Position = position;
        moved.Rotation = MathUtil.LookRotation(target - position);
        placed = true;
    }
}
