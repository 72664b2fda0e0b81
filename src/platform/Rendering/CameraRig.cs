using System.Numerics;

namespace KnifeOrbit.Platform.Rendering;

/// <summary>
/// Keeps a camera at its follow target's position plus <see cref="FollowOffset"/>, looking at the target. The
/// move is smoothed: <see cref="Damping"/> is about how many seconds the camera takes to catch up with a target
/// that jumped (0 keeps it rigidly in place). The first placement after activation is exact, so a scene does
/// not open with the camera sliding in. It runs after every frame, when the game has moved everything.
/// A shake impulse (<see cref="Shake"/>) jolts the camera across its view for a moment without touching the
/// follow: impulses add up to <see cref="MaxShake"/> and die away together.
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

    [Setting]
    private float maxShake = 0.6f;

    [Setting]
    private bool shakeEnabled = true;

    private bool placed;
    private float shakeAmplitude;
    private float shakeFrequency = 20f;
    private float shakeDecay = 6f;
    private float shakePhase;
    private Vector3 shakeApplied;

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

    /// <summary>Largest displacement in world units that impulses can add up to.</summary>
    public float MaxShake
    {
        get => maxShake;
        set => maxShake = MathF.Max(0f, value);
    }

    /// <summary>When off, impulses are ignored and a running shake stops (a player's comfort setting).</summary>
    public bool ShakeEnabled
    {
        get => shakeEnabled;
        set
        {
            shakeEnabled = value;
            if (!value)
            {
                shakeAmplitude = 0f;
            }
        }
    }

    /// <summary>Displacement the shake may reach this frame, in world units.</summary>
    public float ShakeAmplitude => shakeAmplitude;

    /// <summary>The shake's displacement of the camera as last placed.</summary>
    public Vector3 ShakeOffset => shakeApplied;

    /// <summary>
    /// Adds a jolt of <paramref name="amplitude"/> world units (the sum capped at <see cref="MaxShake"/>) that
    /// wobbles <paramref name="frequency"/> times a second and falls off as exp(−<paramref name="decay"/> × t).
    /// </summary>
    public void Shake(float amplitude, float frequency = 20f, float decay = 6f)
    {
        if (!shakeEnabled || !(amplitude > 0f))
        {
            return;
        }

        shakeAmplitude = MathF.Min(maxShake, shakeAmplitude + amplitude);
        shakeFrequency = MathF.Max(0f, frequency);
        shakeDecay = MathF.Max(0f, decay);
    }

    /// <summary>Puts the camera where it belongs at once, without smoothing.</summary>
    public void SnapToTarget()
    {
        if (SceneEntity.Exists(follow))
        {
            Place(follow.Transform.Position, 1f);
        }
    }

    /// <summary>
    /// Puts the camera at a pose and lets the rig go on from there smoothly, as if it had placed it there: a
    /// scene loaded again in place keeps its view instead of jumping to the target.
    /// </summary>
    public void ContinueFrom(Vector3 position, Quaternion rotation)
    {
        var moved = SceneEntity.Exists(camera) ? camera.Transform : Transform;
        moved.Position = position;
        moved.Rotation = rotation;
        shakeApplied = Vector3.Zero;
        placed = true;
    }

    protected internal override void Activated()
    {
        placed = false;
        shakeAmplitude = 0f;
        shakeApplied = Vector3.Zero;
    }

    protected internal override void AfterEveryFrame()
    {
        if (!SceneEntity.Exists(follow))
        {
            return;
        }

        var share = 1f;
        if (placed && damping > 0f)
        {
            share = 1f - PortableMath.Exp(-Time.Delta / (damping * TimeConstantShare));
        }

        Place(follow.Transform.Position, share);
        if (shakeAmplitude > 0f)
        {
            shakeAmplitude *= PortableMath.Exp(-shakeDecay * Time.Delta);
            if (shakeAmplitude < 1e-3f)
            {
                shakeAmplitude = 0f;
            }
        }
    }

    // The shake rides on top of the followed position: the last frame's displacement is taken off before the
    // smoothing, so it never leaks into where the camera is heading.
    private void Place(Vector3 target, float share)
    {
        var moved = SceneEntity.Exists(camera) ? camera.Transform : Transform;
        var desired = target + followOffset;
        var position = Vector3.Lerp(moved.Position - shakeApplied, desired, share);
        var rotation = MathUtil.LookRotation(target - position);
        shakeApplied = ShakeDisplacement(rotation);
        moved.Position = position + shakeApplied;
        moved.Rotation = rotation;
        placed = true;
    }

    // Two sines per axis at unrelated rates give an irregular wobble that needs no random numbers.
    private Vector3 ShakeDisplacement(Quaternion view)
    {
        if (shakeAmplitude <= 0f)
        {
            return Vector3.Zero;
        }

        shakePhase += Time.Delta * shakeFrequency * MathF.PI * 2f;
        var x = (PortableMath.Sin(shakePhase) * 0.7f) + (PortableMath.Sin((shakePhase * 2.3f) + 1.3f) * 0.3f);
        var y = (PortableMath.Sin((shakePhase * 1.3f) + 0.6f) * 0.7f) + (PortableMath.Sin((shakePhase * 3.1f) + 2.1f) * 0.3f);
        return Vector3.Transform(new Vector3(x, y, 0f) * shakeAmplitude, view);
    }
}
