using System.Collections;
using System.Numerics;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Physics;

using static System.FormattableString;

namespace KnifeOrbit.Game.Player;

/// <summary>
/// The ring of knives that travels with the player: knives that touch its trigger join it and are laid out
/// evenly on a circle that widens with their number; anything hittable but the owner that touches it is hit
/// once per thrown knife, every half second, while it has hit points and the ring has knives.
/// </summary>
public sealed class KnivesRing : Component, ICheckedSettings, ISceneCheck
{
    private const float AttackInterval = 0.5f;
    private const float ThrownKnifeReturnDelay = 2f;
    private const float SlotMoveSharpness = 5f;
    private const float SlotTurnSharpness = 10f;
    private const float SingleKnifeTurn = 20f;

    /// <summary>Attack routines made before the first frame, for that many targets at once.</summary>
    private const int AttacksAhead = 8;

    private static readonly Rgba debugColor = new(0, 1, 1);
    private static readonly WaitForSeconds attackWait = new(AttackInterval);

    [Setting]
    internal SceneObject? owner;

    [Setting]
    internal float maxKnivesCount;

    [Setting]
    internal Vector2 ringRadiusBorders;

    [Setting]
    internal float verticalSpeed = 10;

    [Setting]
    internal float horizontalSpeed = 5;

    [Setting]
    internal float angularSpeed = 25;

    [Setting]
    internal SphereCollider? sphereCollider;

    private readonly Stack<Attack> attacks = new(AttacksAhead);
    private List<Knife> knives = [];
    internal float currentRingRadius;
    private IDamageable? ownerDamageable;
    private Quaternion singleKnifeOffset = Quaternion.Identity;

    public int KnivesCount => knives.Count;

    public float CurrentRingRadius => currentRingRadius;

    /// <summary>The knives held, in slot order.</summary>
    public IReadOnlyList<Knife> Knives => knives;

    /// <summary>
    /// The radius divides by <c>maxKnivesCount</c> and the fill by the difference of the borders, so those are
    /// refused; a ring that holds a single knife, starts at the centre or shrinks as it fills plays as set.
    /// </summary>
    public void CheckSettings(SceneCheck check)
    {
        var (low, high) = (ringRadiusBorders.X, ringRadiusBorders.Y);
        check.Refuse(this, maxKnivesCount <= 0 ? Invariant($"maxKnivesCount {maxKnivesCount} is not above 0: the ring's radius divides by it")
            : low < 0 || high < 0 ? Invariant($"ringRadiusBorders [{low}, {high}] holds a negative radius")
            : low == high ? Invariant($"ringRadiusBorders [{low}, {high}] are equal: the ring's fill divides by their difference")
            : null);
        check.Warn(this, maxKnivesCount < 1
            ? Invariant($"maxKnivesCount {maxKnivesCount} is below 1: the ring holds at most {MathF.Floor(maxKnivesCount) + 1} knife")
            : null);
        check.Warn(this, low == 0 ? Invariant($"ringRadiusBorders [{low}, {high}] start at radius 0: an empty ring's knives gather at its centre")
            : high < low ? Invariant($"ringRadiusBorders [{low}, {high}] fall: the ring shrinks as it fills")
            : null);
    }

    public void CheckScene(SceneCheck check) => check.Refuse(this, ObjectPooler.MissingFrom(check.Scene, [GameConstants.PoolKnife]));

    /// <summary>Where the radius stands between the two borders: 0 at the lower, 1 at the upper, unclamped.</summary>
    public float CalculateCurrentRingRadiusFillPercent() =>
        (currentRingRadius - ringRadiusBorders.X) / (ringRadiusBorders.Y - ringRadiusBorders.X);

    protected override void BeforeFirstFrame()
    {
        singleKnifeOffset = MathUtil.FromAxisAngle(Vector3.UnitY, SingleKnifeTurn * MathUtil.Deg2Rad);
        // Room for as many knives as the ring takes, and for them as its children.
        var room = (int)Math.Clamp(MathF.Floor(maxKnivesCount) + 1f, 1f, 256f);
        knives = new List<Knife>(room);
        Transform.ReserveChildren(Transform.ChildCount + room);

        // An attack runs while the knife it threw is out, so the ring rarely has more going than it holds
        // knives; the steps of twice that many are made ahead, for targets met while earlier attacks wait.
        var attackRoom = 2 * room;
        attacks.EnsureCapacity(attackRoom);
        while (attacks.Count < attackRoom)
        {
            attacks.Push(new Attack(this));
        }
        ownerDamageable = Exists(owner) ? owner.GetComponent<IDamageable>() : null;
        while (attacks.Count < AttacksAhead)
        {
            attacks.Push(new Attack(this));
        }
    }

    protected override void TriggerContact(Collider other)
    {
        var target = other.Object;
        if (target.CompareTag(GameConstants.TagKnife))
        {
            if (target.GetComponent<Knife>() is { } knife)
            {
                TryEquipNewKnife(knife);
            }
            else
            {
                Log.Warning($"'{target.Path}' is tagged {GameConstants.TagKnife} but has no Knife component; the ring ignores it.");
            }
        }

        if (target.GetComponent<IDamageable>() is { } damageable && !ReferenceEquals(damageable, ownerDamageable))
        {
            TryAttack(target);
        }
    }

    /// <summary>Whether a free knife touching the ring now would join it. It still takes one while it holds
    /// exactly its maximum, so a full ring holds one knife more than the maximum.</summary>
    public bool TakesAnotherKnife => knives.Count <= maxKnivesCount;

    protected override void EveryFrame() => RebuildKnivesRing();

    protected override void DebugDraw(IDebugDraw draw) => draw.WireSphere(Transform.Position, currentRingRadius, debugColor);

    private void TryEquipNewKnife(Knife knife)
    {
        if (knife.IsUsed)
        {
            return;
        }

        if (!TakesAnotherKnife)
        {
            return;
        }

        EquipKnife(knife);
        CalculateRingRadiusByKnivesCount();
    }

    private void EquipKnife(Knife knife)
    {
        knife.IsUsed = true;
        knife.Transform.SetParent(Transform, keepWorldPlacement: true);
        knives.Add(knife);
    }

    private void TryAttack(SceneObject target) => StartRoutineUnheld((attacks.TryPop(out var kept) ? kept : new Attack(this)).For(target));

    private void LaunchNearestToTargetKnife(SceneObject target)
    {
        var knife = knives[NearestToTargetKnifeIndex(target)];
        ObjectPooler.Instance.DelayedReturnObject(knife.Object, GameConstants.PoolKnife, ThrownKnifeReturnDelay);
        var side = Random.Value > 0.5f ? Vector3.UnitX : -Vector3.UnitX;
        var velocity = (side * horizontalSpeed) + (Vector3.UnitY * verticalSpeed);
        var angularVelocity = knife.Transform.Up * angularSpeed;
        knife.PhysicalLaunch(velocity, angularVelocity);
        UnequipKnife(knife);
    }

    private int NearestToTargetKnifeIndex(SceneObject target)
    {
        var index = knives.Count - 1;
        var best = float.PositiveInfinity;
        var targetPosition = target.Transform.Position;
        for (var i = 0; i < knives.Count; i++)
        {
            var d = Vector3.Distance(targetPosition, knives[i].Transform.Position);
            if (d < best)
            {
                index = i;
                best = d;
            }
        }

        return index;
    }

    private void UnequipKnife(Knife knife)
    {
        knives.Remove(knife);
        CalculateRingRadiusByKnivesCount();
    }

    private void RebuildKnivesRing()
    {
        var n = knives.Count;
        if (n == 0)
        {
            return;
        }

        var step = 360f / n;
        var up = Transform.Up;
        var forward = Transform.Forward;
        var dt = Time.Delta;
        for (var i = 0; i < knives.Count; i++)
        {
            var knife = knives[i].Transform;
            // World directions used as a local position: the ring's own turn counts twice, as designed.
            var turn = MathUtil.FromAxisAngle(up, step * i * MathUtil.Deg2Rad);
            var slot = Vector3.Transform(forward, turn) * currentRingRadius;
            var look = MathUtil.LookRotation(knife.LocalPosition);
            knife.LocalPosition = Vector3.Lerp(knife.LocalPosition, slot, Math.Clamp(dt * SlotMoveSharpness, 0f, 1f));
            knife.LocalRotation = Quaternion.Lerp(
                knife.LocalRotation, look * singleKnifeOffset, Math.Clamp(dt * SlotTurnSharpness, 0f, 1f));
        }
    }

    private float CalculateRingRadiusByKnivesCount()
    {
        var r = ringRadiusBorders.X + ((ringRadiusBorders.Y - ringRadiusBorders.X) * (knives.Count / maxKnivesCount));
        currentRingRadius = r;
        if (Exists(sphereCollider))
        {
            sphereCollider.Radius = r;
        }

        return r;
    }

    /// <summary>
    /// The steps of one attack on a target, kept for use again: throw the knife nearest the target and hit it,
    /// wait half a second, and attack again while the target is there and has hit points.
    /// </summary>
    private sealed class Attack(KnivesRing ring) : IEnumerator
    {
        private SceneObject? target;
        private IDamageable? damageable;
        private bool waited;

        public object? Current { get; private set; }

        public Attack For(SceneObject target)
        {
            this.target = target;
            damageable = null;
            waited = false;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (!waited)
            {
                if (ring.knives.Count == 0)
                {
                    return Done();
                }

                ring.LaunchNearestToTargetKnife(target!);
                damageable = target!.GetComponent<IDamageable>()!;
                damageable.TakeDamage();
                waited = true;
                Current = attackWait;
                return true;
            }

            // A target destroyed during the wait is no longer there to be hit; one merely switched off still is.
            if (SceneEntity.Exists(target) && !(damageable is Component c && !SceneEntity.Exists(c)) && damageable!.CurrentHealth > 0)
            {
                ring.TryAttack(target);
            }

            return Done();
        }

        public void Reset() => throw new NotSupportedException();

        /// <summary>Over: back with the ring for the next attack (one that failed is left to the collector).</summary>
        private bool Done()
        {
            target = null;
            damageable = null;
            Current = null;
            ring.attacks.Push(this);
            return false;
        }
    }
}
