using System.Numerics;

using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Platform.Effects;

/// <summary>
/// A fixed pool of small world-space particles: bursts on request and, with a <see cref="Rate"/>, a steady
/// stream from the object. Each particle leaves at <see cref="Speed"/> within <see cref="Spread"/> degrees of the
/// emitting direction, falls with <see cref="Gravity"/>, slows with <see cref="Drag"/>, and changes size and colour
/// from its start values to its end values over its life. The particles live in a <see cref="SlotRing{T}"/>: a
/// full pool gives the oldest particle's slot to the newest, so a burst always shows, and nothing is allocated
/// after the pool is made.
/// </summary>
public sealed class ParticleEmitter : Component, ICheckedSettings
{
    /// <summary>The most particles one emitter keeps; its pool is made at once and walked every frame.</summary>
    public const int MaxCapacity = 10_000;

    [Setting]
    private int capacity = 64;

    [Setting]
    private float lifetime = 0.6f;

    /// <summary>Each particle's life is <c>lifetime × (1 ± lifetimeVariation)</c>.</summary>
    [Setting]
    private float lifetimeVariation = 0.3f;

    [Setting]
    private float speed = 4f;

    [Setting]
    private float speedVariation = 0.4f;

    [Setting]
    private Vector3 direction = Vector3.UnitY;

    [Setting]
    private float spread = 180f;

    [Setting]
    private float gravity = 9.81f;

    [Setting]
    private float drag;

    [Setting]
    private float startSize = 0.2f;

    [Setting]
    private float endSize;

    [Setting]
    private Rgba startColor = Rgba.White;

    [Setting]
    private Rgba endColor = Rgba.White with { A = 0f };

    [Setting]
    private float rate;

    [Setting]
    private bool emitting = true;

    private readonly SlotRing<Particle> particles = new(static p => p.Life);
    private float owed;

    /// <summary>Particles alive now, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => particles.Live;

    public int Count => particles.Count;

    public int Capacity
    {
        get => capacity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            capacity = value;
            particles.Truncate(value);
            if (State != LifeState.New)
            {
                particles.Resize(value);
            }
        }
    }

    public float Lifetime
    {
        get => lifetime;
        set => lifetime = value;
    }

    public float LifetimeVariation
    {
        get => lifetimeVariation;
        set => lifetimeVariation = value;
    }

    /// <summary>Speed at birth in world units per second.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public float SpeedVariation
    {
        get => speedVariation;
        set => speedVariation = value;
    }

    /// <summary>Direction of emission in the object's axes, for <see cref="Emit(int)"/> and the stream.</summary>
    public Vector3 Direction
    {
        get => direction;
        set => direction = value;
    }

    /// <summary>Half-angle in degrees of the cone around the direction; 180 sends particles every way.</summary>
    public float Spread
    {
        get => spread;
        set => spread = value;
    }

    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity
    {
        get => gravity;
        set => gravity = value;
    }

    /// <summary>Share of its speed a particle loses per second.</summary>
    public float Drag
    {
        get => drag;
        set => drag = value;
    }

    public float StartSize
    {
        get => startSize;
        set => startSize = value;
    }

    public float EndSize
    {
        get => endSize;
        set => endSize = value;
    }

    public Rgba StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    public Rgba EndColor
    {
        get => endColor;
        set => endColor = value;
    }

    /// <summary>Particles per second of the steady stream; 0 emits only bursts.</summary>
    public float Rate
    {
        get => rate;
        set => rate = value;
    }

    /// <summary>Whether the steady stream runs; bursts are emitted either way.</summary>
    public bool Emitting
    {
        get => emitting;
        set => emitting = value;
    }

    public void CheckSettings(SceneCheck check) => check.Refuse(this, capacity is < 0 or > MaxCapacity ? $"capacity {capacity} is not from 0 to {MaxCapacity}" : null);

    public float SizeAt(in Particle particle) => startSize + ((endSize - startSize) * particle.Life);

    public Rgba ColorAt(in Particle particle) => Rgba.Lerp(startColor, endColor, particle.Life);

    /// <summary>A burst from the object's position along its direction.</summary>
    public void Emit(int burst) => EmitAt(Transform.Position, Transform.TransformDirection(direction), burst);

    /// <summary>A burst from a world position along the emitter's direction.</summary>
    public void EmitAt(Vector3 position, int burst) => EmitAt(position, Transform.TransformDirection(direction), burst);

    /// <summary>A burst from a world position along a world direction.</summary>
    public void EmitAt(Vector3 position, Vector3 along, int burst)
    {
        particles.Reset(capacity);
        if (particles.Capacity == 0)
        {
            return;
        }

        var axis = along.LengthSquared() > 1e-12f ? Vector3.Normalize(along) : Vector3.UnitY;
        for (var i = 0; i < burst; i++)
        {
            particles[particles.Claim()] = new Particle
            {
                Position = position,
                Velocity = RandomInCone(axis) * (speed * Vary(speedVariation)),
                Age = 0f,
                Lifetime = MathF.Max(1e-3f, lifetime * Vary(lifetimeVariation)),
            };
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => particles.Clear();

    protected internal override void Created() => particles.Reset(capacity);

    protected internal override void Deactivated() => particles.Clear();

    protected internal override void EveryFrame() => Advance(Time.Delta);

    private void Advance(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        var fall = new Vector3(0f, -gravity * dt, 0f);
        var keep = drag > 0f ? MathF.Max(0f, 1f - (drag * dt)) : 1f;
        var i = 0;
        while (i < particles.Count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }

            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (emitting && rate > 0f)
        {
            owed += rate * dt;
            var whole = (int)owed;
            if (whole > 0)
            {
                owed -= whole;
                Emit(whole);
            }
        }
    }

    private float Vary(float variation) => variation <= 0f ? 1f : 1f + Random.Range(-variation, variation);

    // Uniform over the spherical cap of the cone's half-angle around the axis.
    private Vector3 RandomInCone(Vector3 axis)
    {
        if (spread >= 180f)
        {
            return Random.OnUnitSphere;
        }

        var cosMax = PortableMath.Cos(Math.Clamp(spread, 0f, 180f) * MathUtil.Deg2Rad);
        var cos = 1f - (Random.Value * (1f - cosMax));
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        var turn = Random.Value * MathF.PI * 2f;
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        var v = Vector3.Cross(axis, u);
        return (axis * cos) + (u * (sin * PortableMath.Cos(turn))) + (v * (sin * PortableMath.Sin(turn)));
    }
}
