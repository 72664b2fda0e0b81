using System.Numerics;
using KnifeOrbit.Game.Feedback;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Economy;

/// <summary>
/// A dropped coin: it hops from where the enemy fell to a spot on the ground, spins there with a glint now and
/// then, and once the player is within the wallet's magnet it flies to them, faster as it goes, and is taken with
/// a sound, adding to the wallet's <see cref="CoinTally"/>. Taken, it goes back to its pool.
/// </summary>
public sealed class Coin : Component
{
    public const string PoolTag = "Coin";

    private const float HopSeconds = 0.35f;
    private const float HopHeight = 0.9f;
    private const float GlintPeriod = 1.3f;

    private static readonly Rgba glint = new(1f, 1f, 0.9f);

    [Setting]
    private float spinSpeed = 200f;

    [Setting]
    private float bobHeight = 0.08f;

    [Setting]
    private MeshRenderer? face;

    private Vector3 from;
    private Vector3 rest;
    private float age;
    private float speed;
    private float glintPhase;
    private bool flying;
    private bool taken;

    public int Value { get; private set; } = 1;

    public bool IsFlying => flying;

    /// <summary>Starts the coin's hop from <paramref name="start"/> to <paramref name="ground"/>.</summary>
    public void Launch(Vector3 start, Vector3 ground, int value, float glintOffset)
    {
        from = start;
        rest = ground;
        Value = value;
        age = 0f;
        speed = 0f;
        flying = false;
        taken = false;
        glintPhase = glintOffset;
        Transform.Position = start;
    }

    protected override void EveryFrame()
    {
        if (taken)
        {
            return;
        }

        var dt = Time.Delta;
        age += dt;
        Transform.Rotation = MathUtil.FromAxisAngle(Vector3.UnitY, age * spinSpeed * (MathF.PI / 180f));
        var wallet = CoinWallet.Of(Runtime);
        if (age < HopSeconds)
        {
            var t = age / HopSeconds;
            Transform.Position = Vector3.Lerp(from, rest, t) + new Vector3(0f, HopHeight * 4f * t * (1f - t), 0f);
            return;
        }

        if (wallet?.Target is not { } target)
        {
            Transform.Position = rest + new Vector3(0f, bobHeight * PortableMath.Sin(age * 3f), 0f);
            return;
        }

        var position = Transform.Position;
        var distance = Vector3.Distance(position, target);
        flying |= distance <= wallet.MagnetRadius;
        if (!flying)
        {
            Transform.Position = rest + new Vector3(0f, bobHeight * PortableMath.Sin(age * 3f), 0f);
            Glint();
            return;
        }

        speed = MathF.Min(speed + (wallet.FlySpeed * 3f * dt), wallet.FlySpeed * 2f);
        var step = (speed + wallet.FlySpeed * 0.25f) * dt;
        if (distance <= wallet.TakeDistance + step)
        {
            TakeBy(wallet, target);
            return;
        }

        Transform.Position = position + ((target - position) / distance * step);
    }

    private void Glint()
    {
        if (!Exists(face))
        {
            return;
        }

        var before = ((age - Time.Delta + glintPhase) % GlintPeriod) / GlintPeriod;
        var now = ((age + glintPhase) % GlintPeriod) / GlintPeriod;
        if (now < before)
        {
            face.Flash(glint, 0.18f);
        }
    }

    private void TakeBy(CoinWallet wallet, Vector3 at)
    {
        taken = true;
        wallet.Take(Value);
        wallet.Tally.Add(Value, Time.NowPrecise);
        if (FeedbackEffects.Of(Runtime) is { } effects)
        {
            effects.SoundAt(EconomySounds.Coin, at, 1f + (0.03f * (wallet.Taken % 12)));
        }

        ObjectPooler.Instance.ReturnObject(Object, PoolTag);
    }
}
