using System.Numerics;
using Jitter2.Collision.Shapes;

namespace KnifeOrbit.Platform.Physics;

/// <summary>
/// An upright capsule that its owner moves: <see cref="SimpleMove"/> with a velocity (gravity added over time) or
/// <see cref="Move"/> by a displacement, colliding with and sliding along non-trigger colliders. Nothing pushes it:
/// to dynamic bodies it is a kinematic body that stops them, and it takes part in trigger contacts like one.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSlides = 4;

    [Setting]
    private float radius = 0.5f;

    [Setting]
    private float height = 2f;

    private float verticalSpeed;
    private long lastFallFrame = -1;

    public CharacterController()
    {
        center = new Vector3(0, 1, 0);
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    /// <summary>Gap kept between the capsule and what it touches, so that it can slide without sticking.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Steepest surface, in degrees, that counts as ground.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Whether the last move ended on ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Fastest fall in world units per second.</summary>
    public const float MaxFallSpeed = 1000f;

    /// <summary>Velocity of the last move, in world units per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Moves with a horizontal velocity (its Y is ignored) for this frame's time; gravity builds a fall while
    /// there is no ground below. A second call in the same frame moves horizontally only, so the fall is not
    /// doubled.
    /// </summary>
    public void SimpleMove(Vector3 velocity)
    {
        if (World is null || Body is null)
        {
            return;
        }

        var dt = Time.Delta;
        var fall = 0f;
        if (Time.FrameCount != lastFallFrame)
        {
            lastFallFrame = Time.FrameCount;
            var g = World.Settings.Gravity.Y;
            verticalSpeed = IsGrounded ? g * dt : verticalSpeed + (g * dt);

            // However strong the gravity, a fall stays one that the sweeps can follow.
            verticalSpeed = float.IsNaN(verticalSpeed) ? 0f : Math.Clamp(verticalSpeed, -MaxFallSpeed, MaxFallSpeed);
            fall = verticalSpeed * dt;
        }

        Move(new Vector3(velocity.X * dt, fall, velocity.Z * dt));
        if (IsGrounded)
        {
            verticalSpeed = 0f;
        }
    }

    /// <summary>Moves by a displacement in world units, sliding along what it meets; no gravity.</summary>
    public void Move(Vector3 motion)
    {
        if (World is null || Body is null || !(float.IsFinite(motion.X) && float.IsFinite(motion.Y) && float.IsFinite(motion.Z)))
        {
            return;
        }

        var t = Transform;
        var start = t.Position;
        var offset = Center * t.LossyScale;
        var capsule = World.PushOut(this, start + offset, MathF.Max(SkinWidth, 1e-4f));
        var grounded = false;
        Slide(ref capsule, new Vector3(motion.X, 0f, motion.Z), ref grounded);
        Slide(ref capsule, new Vector3(0f, motion.Y, 0f), ref grounded);
        IsGrounded = grounded;

        var end = capsule - offset;
        t.Position = end;
        var dt = Time.Delta;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        World.Sync(Body);
    }

    protected internal override void DebugDraw(IDebugDraw draw)
    {
        var (r, length) = ScaledCapsule();
        var middle = Transform.Position + (Center * Transform.LossyScale);
        var half = new Vector3(0, length * 0.5f, 0);
        ColliderDrawing.Capsule(draw, middle - half, middle + half, Vector3.UnitX, Vector3.UnitZ, r, ColliderDrawing.ColorOf(this));
    }

    internal (float Radius, float Length) ScaledCapsule() => CapsuleCollider.Scaled(radius, height, Transform.LossyScale);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, length) = CapsuleCollider.Scaled(radius, height, scale);
        return new CapsuleShape(r, length);
    }

    internal override float Volume(Vector3 scale) => 1f;

    private void Slide(ref Vector3 capsule, Vector3 motion, ref bool grounded)
    {
        var world = World!;
        var skin = MathF.Max(SkinWidth, 1e-4f);
        var groundCos = PortableMath.Cos(SlopeLimit * MathUtil.Deg2Rad);
        var remaining = motion;
        var unstuck = 0;
        for (var i = 0; i < MaxSlides; i++)
        {
            var distance = remaining.Length();
            if (distance < 1e-6f)
            {
                return;
            }

            var dir = remaining / distance;
            if (!world.SweepController(this, capsule, dir, distance + skin, out var normal, out var lambda, out var shape))
            {
                capsule += remaining;
                return;
            }

            if (lambda <= 0f)
            {
                // Started inside something (placed into it, or it moved into us): step out and try again.
                if (unstuck++ < 2 && PhysicsWorld.Depenetrate(this, capsule, shape!, out var push))
                {
                    var pushLength = push.Length();
                    capsule += push + (push / pushLength * skin);
                    i--;
                    continue;
                }

                capsule += remaining;
                return;
            }

            var travel = MathF.Max(0f, lambda - skin);
            capsule += dir * travel;
            remaining = dir * (distance - travel);

            var away = -normal;
            if (away.Y >= groundCos)
            {
                grounded = true;
            }

            var into = Vector3.Dot(remaining, away);
            if (into < 0f)
            {
                remaining -= away * into;
            }
        }
    }
}
