/*
 * Tests the ring of knives around a character: taking knives in, sizing itself, laying them out
 * and attacking with them. RingRig supplies the world; Equip offers knives to the ring, Touch
 * plays a contact, and Frames or Seconds let time pass. Contact with a knife adds it to the ring.
 * Contact with an object that has Health starts a chain that throws the nearest knife, deals one
 * hit and repeats every half second, and several tests follow that chain to its end.
 */
using System.Numerics;
using KnifeOrbit.Game.Player;

namespace KnifeOrbit.Game.Tests.Player;

[Collection("Runtime")]
public sealed class KnivesRingTests
{
    /// <summary>
    /// The count is compared with the maximum before a knife is added, so the ring ends with one
    /// more than fits. With 2.5, counts of 0, 1 and 2 still let a knife in and 3 does not; with 10
    /// the eleventh is taken and the twelfth refused.
    /// </summary>
    [Theory]
    [InlineData(10f, 12, 11)]
    [InlineData(2.5f, 5, 3)]
    [InlineData(0.5f, 3, 1)]
    public void TheRingTakesKnivesWhileItHoldsNoMoreThanTheMaximum_ThenRefuses(float max, int offered, int held)
    {
        var rig = new RingRig(maxKnivesCount: max);
        var knives = rig.Equip(offered);

        Assert.Equal(held, rig.Ring.KnivesCount);
        for (var i = 0; i < offered; i++)
        {
            var taken = i < held;
            Assert.Equal(taken, knives[i].IsUsed);
            Assert.Equal(taken ? rig.Ring.Transform : null, knives[i].Transform.Parent);
        }
    }

    [Fact]
    public void Radius_GrowsWithTheCountPastTheUpperBorder_AndSizesTheTrigger()
    {
        var rig = new RingRig(maxKnivesCount: 10, low: 1, high: 3);
        // A ring that has not held a knife yet has radius 0 and not the lower border, so its fill
        // is (0 - 1) / (3 - 1) = -0.5.
        Assert.Equal(0f, rig.Ring.CurrentRingRadius);
        Assert.Equal(-0.5f, rig.Ring.CalculateCurrentRingRadiusFillPercent(), 5);

        var first = rig.NewKnife(new Vector3(60, 0, 0));
        rig.Frames(1);
        // Joining does not move the knife: the per-frame layout draws it in.
        var placed = first.Transform.Position;
        rig.Touch(first.Object);
        Assert.Equal(placed, first.Transform.Position);
        // The radius is the lower border plus the count's share of the span: 1 + 1/10 × (3 - 1) =
        // 1.2.
        Assert.Equal(1.2f, rig.Ring.CurrentRingRadius, 5);
        Assert.Equal(1.2f, rig.Trigger.Radius, 5);

        // Ten more make eleven, one above the maximum, so the radius passes the upper border: 1 +
        // 11/10 × 2 = 3.2, and the fill is (3.2 - 1) / 2 = 1.1.
        rig.Equip(10);
        Assert.Equal(3.2f, rig.Ring.CurrentRingRadius, 5);
        Assert.Equal(3.2f, rig.Trigger.Radius, 5);
        Assert.Equal(1.1f, rig.Ring.CalculateCurrentRingRadiusFillPercent(), 5);
    }

    /// <summary>
    /// Four knives against 3 hit points stop at health 0 with one knife left. Two knives hit at 0
    /// and 0.5 seconds, and the third turn finds the ring empty, leaving 1 hit point.
    /// </summary>
    [Theory]
    [InlineData(4, 3, new[] { 0.0, 0.5, 1.0 }, 0, 1)]
    [InlineData(2, 3, new[] { 0.0, 0.5 }, 1, 0)]
    public void OneContact_ThrowsAKnifeAndHitsEveryHalfSecond_UntilNoHitPointsOrNoKnivesAreLeft(
        int knifeCount, int hitPoints, double[] hitTimes, int healthLeft, int knivesLeft)
    {
        var rig = new RingRig();
        rig.Equip(knifeCount);
        var target = rig.NewTarget(hitPoints);
        rig.Frames(1);
        var health = target.GetComponent<Health>()!;
        var seen = new List<(double Time, int Knives)>();
        health.OnDamaged.Subscribe(() => seen.Add((rig.Now, rig.Ring.KnivesCount)));

        var start = rig.Now;
        rig.Touch(target);
        // Runs well past the last expected hit, so a chain that failed to stop would show up as
        // extra entries.
        rig.Seconds(2.5);

        Assert.Equal(hitTimes, seen.Select(s => s.Time - start));
        // The hit comes after the knife has left the ring.
        Assert.Equal(Enumerable.Range(1, hitTimes.Length).Select(n => knifeCount - n), seen.Select(s => s.Knives));
        Assert.Equal(healthLeft, health.CurrentHealth);
        Assert.Equal(knivesLeft, rig.Ring.KnivesCount);
        // Emptying the ring brings it to radius 1, unlike a ring that never held a knife, which
        // reports 0.
        if (knivesLeft == 0)
        {
            Assert.Equal(1f, rig.Ring.CurrentRingRadius, 5);
        }
    }

    [Fact]
    public void TheKnifeNearestTheTargetIsThrown_AndOfEqualDistancesTheEarliestInTheRing()
    {
        var rig = new RingRig();
        var knives = rig.Equip(4);
        var target = rig.NewTarget(10, new Vector3(30, 0, 0));
        rig.Frames(1);
        // Placed by hand between frames; distances to the target: 6, 3, 3, 4.
        knives[0].Transform.Position = new Vector3(24, 0, 0);
        knives[1].Transform.Position = new Vector3(30, 3, 0);
        knives[2].Transform.Position = new Vector3(30, 0, 3);
        knives[3].Transform.Position = new Vector3(26, 0, 0);

        rig.Touch(target);

        Assert.Null(knives[1].Transform.Parent);
        Assert.Equal([knives[0], knives[2], knives[3]], rig.Ring.Knives);
    }

    [Fact]
    public void TheThrowGoesUpAndToTheRightAboveHalf_AndToTheLeftAtOrBelowIt()
    {
        // The side depends on one random value, and exactly 0.5 belongs to the left. The two seeds
        // are searched for, so the test does not rely on known numbers.
        var right = FirstSeed(v => v > 0.5f);
        var left = FirstSeed(v => v <= 0.5f);
        foreach (var (seed, sideX) in new[] { (right, 5f), (left, -5f) })
        {
            var rig = new RingRig();
            var knife = rig.Equip(1)[0];
            var target = rig.NewTarget(1);
            rig.Frames(1);
            // Read before the throw, because the spin must be about the knife's own up axis as it
            // stood at that moment.
            var up = knife.Transform.Up;

            // Reseeding comes last before the contact, so that the throw draws the very value for
            // which the seed was picked.
            rig.Runtime.Random.Reseed(seed);
            rig.Touch(target);

            var body = knife.GetComponent<Platform.Physics.RigidBody>()!;
            Assert.False(body.IsKinematic);
            Assert.Equal(new Vector3(sideX, 10, 0), body.Velocity);
            Checks.Close(up * 25f, body.AngularVelocity);
        }
    }

    [Fact]
    public void TheOwnerIsNeverAttacked_AndWithoutAnOwnerEveryHittableObjectIs()
    {
        var rig = new RingRig();
        rig.Equip(3);
        rig.Touch(rig.Owner);
        rig.Frames(2);
        Assert.Equal(3, rig.Ring.KnivesCount);
        Assert.Equal(5, rig.Owner.GetComponent<Health>()!.CurrentHealth);

        // The same object exists in this rig but is not the ring's owner, so contact costs it one
        // hit point, 5 to 4, and the ring one knife.
        var ownerless = new RingRig(withOwner: false);
        ownerless.Equip(3);
        ownerless.Touch(ownerless.Owner);
        Assert.Equal(2, ownerless.Ring.KnivesCount);
        Assert.Equal(4, ownerless.Owner.GetComponent<Health>()!.CurrentHealth);
    }

    [Fact]
    public void AnEmptyRingHurtsNobody_AndAThrownKnifeIsNeverTakenBack()
    {
        var rig = new RingRig();
        var target = rig.NewTarget(3);
        rig.Frames(1);
        // With no knife to throw there is no hit either: damage goes only with a throw.
        rig.Touch(target);
        Assert.Equal(3, target.GetComponent<Health>()!.CurrentHealth);

        var knife = rig.Equip(1)[0];
        rig.Touch(target);
        Assert.Equal(0, rig.Ring.KnivesCount);
        rig.Frames(3);
        // The thrown knife still carries its component and touches the ring again, but a used
        // knife is refused.
        rig.Touch(knife.Object);
        Assert.Equal(0, rig.Ring.KnivesCount);
        Assert.Null(knife.Transform.Parent);
    }

    [Fact]
    public void AKnifeTaggedObjectWithoutAKnife_IsLeftAloneWithAWarning()
    {
        var rig = new RingRig();
        // The tag alone brings the object to the ring's notice; joining also needs the Knife
        // component.
        var fake = PlayerParts.Make(rig.Runtime, "Fake");
        fake.Tag = "Knife";
        fake.AddComponent<Platform.Physics.BoxCollider>().IsTrigger = true;
        fake.Transform.Position = new Vector3(60, 0, 0);
        rig.Runtime.Spawn(fake);

        rig.Touch(fake);

        Assert.Equal(0, rig.Ring.KnivesCount);
        Assert.Null(fake.Transform.Parent);
        var warning = Assert.Single(rig.World.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("'Fake' is tagged Knife but has no Knife component", warning.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ATargetDestroyedDuringTheWait_EndsTheChainWithoutAFailure()
    {
        var rig = new RingRig();
        rig.Equip(3);
        var target = rig.NewTarget(3);
        rig.Frames(1);
        rig.Touch(target);
        // Destroyed after the first throw, while the chain waits for its next turn. The 1.5
        // seconds cover the turns at 0.5 and 1.0, yet two of three knives remain and no error is
        // logged.
        rig.Runtime.Destroy(target);
        rig.Seconds(1.5);

        Assert.Equal(2, rig.Ring.KnivesCount);
        Assert.DoesNotContain(rig.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TwoContactsWithOneTarget_RunTwoChainsThatThrowTwoKnivesEveryHalfSecond()
    {
        var rig = new RingRig();
        rig.Equip(6);
        var target = rig.NewTarget(10);
        rig.Frames(1);
        var health = target.GetComponent<Health>()!;

        // Each contact starts a chain of its own and hits at once, so health goes from 10 to 8,
        // and half a second later to 6. Four of the six knives are then gone.
        rig.Touch(target);
        rig.Touch(target);
        Assert.Equal(8, health.CurrentHealth);
        // A little over half a second, so the second turn of both chains has certainly come.
        rig.Seconds(0.51);
        Assert.Equal(6, health.CurrentHealth);
        Assert.Equal(2, rig.Ring.KnivesCount);
    }

    [Fact]
    public void ATargetSwitchedOffDuringTheWait_IsStillHit()
    {
        var rig = new RingRig();
        rig.Equip(3);
        var target = rig.NewTarget(3);
        rig.Frames(1);
        rig.Touch(target);
        // Being inactive does not end a chain as being destroyed does: the hits at 0.5 and 1.0
        // seconds still land and take health from 2 to 0.
        target.SetActive(false);
        rig.Seconds(1.2);

        Assert.Equal(0, target.GetComponent<Health>()!.CurrentHealth);
        Assert.Equal(0, rig.Ring.KnivesCount);
    }

    [Fact]
    public void TheLayoutDrawsKnivesOntoEvenSlotsFacingOut_AndTheRingsOwnTurnCountsTwice()
    {
        // Four knives with a maximum of 4 fill the ring exactly, so the radius is the upper
        // border, 2, used below as the length of the expected positions.
        var rig = new RingRig(maxKnivesCount: 4, low: 1, high: 2);
        var knives = rig.Equip(4);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30 * MathUtil.Deg2Rad);
        rig.Ring.Transform.Rotation = turn;
        // The layout only closes part of the gap in each frame, so it needs many frames to come to
        // rest.
        rig.Frames(400);

        for (var i = 0; i < 4; i++)
        {
            // Slot i stands at 90·i degrees plus twice the ring's 30-degree turn, in world space.
            var angle = ((90 * i) + 60) * MathUtil.Deg2Rad;
            var expected = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * 2f;
            Checks.Close(expected, knives[i].Transform.Position);
            var local = knives[i].Transform.LocalPosition;
            // A knife faces outward along its local position and is turned a further 20 degrees
            // about the vertical axis.
            var facing = MathUtil.LookRotation(local) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20 * MathUtil.Deg2Rad);
            Assert.True(MathUtil.Angle(facing, knives[i].Transform.LocalRotation) < 0.1f);
        }
    }

    [Fact]
    public void ASingleKnife_SettlesOnTheRingsForwardDirection()
    {
        var rig = new RingRig(maxKnivesCount: 10, low: 1, high: 3);
        var knife = rig.Equip(1)[0];
        // Each frame closes a share of 5 × frame time of the gap.
        // and turns by a share of 10 × frame time towards facing out along its position before the move.
        var before = knife.Transform.LocalPosition;
        var beforeTurn = knife.Transform.LocalRotation;
        // A lone knife has slot 0, straight ahead, at the radius for one knife: 1 + 1/10 × (3 - 1)
        // = 1.2.
        var slot = new Vector3(0, 0, 1.2f);
        rig.Frames(1);
        Checks.Close(Vector3.Lerp(before, slot, 5 * RingRig.Dt), knife.Transform.LocalPosition);
        var facing = MathUtil.LookRotation(before) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20 * MathUtil.Deg2Rad);
        var turned = Quaternion.Lerp(beforeTurn, facing, 10 * RingRig.Dt);
        Assert.True(MathUtil.Angle(turned, knife.Transform.LocalRotation) < 0.01f, $"turned {MathUtil.Angle(turned, knife.Transform.LocalRotation)} degrees off the eased turn");
        rig.Frames(400);
        Checks.Close(slot, knife.Transform.LocalPosition);
    }

    /// <summary>
    /// Tries seeds from 1 upward and returns the first whose opening value passes the test. The
    /// search has no upper end, so the condition must be one that some value can meet. It also
    /// relies on Reseed starting the same sequence as a new RandomSource with that seed.
    /// </summary>
    private static int FirstSeed(Func<float, bool> wanted)
    {
        for (var seed = 1; ; seed++)
        {
            if (wanted(new RandomSource(seed).Value))
            {
                return seed;
            }
        }
    }
}
