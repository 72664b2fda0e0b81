/*
 * Checks the two-bone arm solver, first by calling TwoBoneIK.Solve on bare transforms and then
 * through an Animator whose hand goals are set in the AnimationIK callback. Chain builds the upper
 * arm, forearm and hand used in both cases, and Arm wraps it in a runtime of its own for the
 * direct calls. Both bones are 0.3 long, so a hand reaches at most 0.6 from its shoulder, and the
 * expected positions rest on that.
 */
using System.Numerics;
using KnifeOrbit.Platform.Animation;

namespace KnifeOrbit.Platform.Tests.Animation;

[Collection("Runtime")]
public sealed class TwoBoneIKTests
{
    private static readonly Vector3 Shoulder = new(-0.3f, 1.5f, 0f);

    /// <summary>
    /// The first three goals lie about 0.5, 0.51 and 0.49 from the shoulder, inside the reach of
    /// 0.6. The last two are 2 and about 3.8 away, so the arm can only point at them.
    /// </summary>
    public static TheoryData<Vector3, bool> Goals => new()
    {
        { new Vector3(-0.3f, 1.2f, 0.4f), true },
        { new Vector3(0.1f, 1.6f, 0.3f), true },
        { new Vector3(-0.5f, 1.1f, -0.2f), true },
        { new Vector3(-0.3f, 1.5f, 2f), false },
        { new Vector3(3f, 0f, 1f), false },
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void Hand_ReachesAGoalWithinReach_AndStretchesTowardsOneBeyond(Vector3 goal, bool reachable)
    {
        // A straight arm has no bend of its own to show which way the elbow goes, so both starting
        // poses are tried with the same downward hint.
        foreach (var bent in new[] { false, true })
        {
            var (upper, fore, hand) = Arm(bent);
            TwoBoneIK.Solve(upper, fore, hand, goal, 1f, -Vector3.UnitY);

            // The solver may turn the bones but not stretch them, so both lengths have to survive
            // even when the goal is out of reach.
            Assert.Equal(0.3f, Vector3.Distance(upper.Position, fore.Position), 4);
            Assert.Equal(0.3f, Vector3.Distance(fore.Position, hand.Position), 4);
            // Beyond reach the hand should stop at full stretch on the line to the goal: for
            // (-0.3, 1.5, 2) that is (-0.3, 1.5, 0.6).
            var expected = reachable ? goal : Shoulder + (Vector3.Normalize(goal - Shoulder) * 0.6f);
            Assert.True(Vector3.Distance(hand.Position, expected) < 2e-3f, $"bent {bent}: hand at {hand.Position}, expected {expected}");
        }
    }

    [Fact]
    public void HalfWeight_MovesTheHandHalfWay()
    {
        var (upper, fore, hand) = Arm(bent: true);
        // Read before solving, because Solve moves the hand and the half-way point is measured
        // from where it began.
        var start = hand.Position;
        var goal = new Vector3(-0.3f, 1.3f, 0.45f);
        TwoBoneIK.Solve(upper, fore, hand, goal, 0.5f, -Vector3.UnitY);
        Assert.True(Vector3.Distance(hand.Position, Vector3.Lerp(start, goal, 0.5f)) < 2e-3f);
    }

    [Fact]
    public void AnimatorGoals_PutBothHandsOnTheirTargets_WhenPosesAreEvaluated()
    {
        // Both grips are within 0.6 of their shoulders, at about 0.55 on the left and 0.47 on the
        // right, so the hands can reach them exactly.
        var gripLeft = new Vector3(-0.1f, 1.25f, 0.45f);
        var gripRight = new Vector3(0.15f, 1.3f, 0.4f);
        var grip = MathUtil.FromEuler(-90, 0, 0);
        Transform leftHand = null!, rightHand = null!;
        var f = new AnimationFixture((rt, roots) =>
        {
            var root = new SceneObject(rt, "Shooter");
            root.AddComponent<Animator>();
            var ik = root.AddComponent<GunGrip>();
            (ik.Left, ik.Right, ik.Rotation) = (gripLeft, gripRight, grip);
            leftHand = Chain(rt, root.Transform, "Left", new Vector3(-0.3f, 1.5f, 0), bent: false).Hand;
            rightHand = Chain(rt, root.Transform, "Right", new Vector3(0.3f, 1.5f, 0), bent: false).Hand;
            roots.Add(root);
        }, evaluatePoses: true);

        f.Frames(1);

        Assert.True(Vector3.Distance(leftHand.Position, gripLeft) < 2e-3f, $"left hand at {leftHand.Position}");
        Assert.True(Vector3.Distance(rightHand.Position, gripRight) < 2e-3f, $"right hand at {rightHand.Position}");
        // The left hand gets no rotation weight in GunGrip, so the rotation is compared on the
        // right alone.
        Assert.True(MathUtil.Angle(rightHand.Rotation, grip) < 0.1f);
        Assert.Empty(f.Log.Entries);
    }

    private static (Transform Upper, Transform Fore, Transform Hand) Arm(bool bent)
    {
        var rt = new Runtime(new CodeSceneSource());
        var root = new SceneObject(rt, "Root");
        var c = Chain(rt, root.Transform, "Left", Shoulder, bent);
        return (c.Upper, c.Fore, c.Hand);
    }

    /// <summary>
    /// Hangs the arm straight down from the shoulder, or bends it at shoulder and elbow when asked.
    /// The side is put before the bone names, as in "LeftForearm". The root stays at the origin, so
    /// the local shoulder position is also its world position.
    /// </summary>
    private static (Transform Upper, Transform Fore, Transform Hand) Chain(Runtime rt, Transform root, string side, Vector3 shoulder, bool bent)
    {
        var upper = new SceneObject(rt, side + "UpperArm");
        upper.Transform.SetParent(root);
        upper.Transform.LocalPosition = shoulder;
        var fore = new SceneObject(rt, side + "Forearm");
        fore.Transform.SetParent(upper.Transform);
        fore.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        if (bent)
        {
            upper.Transform.LocalRotation = MathUtil.FromEuler(-20, 0, 10);
            fore.Transform.LocalRotation = MathUtil.FromEuler(-50, 0, 0);
        }

        var hand = new SceneObject(rt, side + "Hand");
        hand.Transform.SetParent(fore.Transform);
        hand.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        return (upper.Transform, fore.Transform, hand.Transform);
    }

    private sealed class GunGrip : Component
    {
        public Vector3 Left { get; set; }

        public Vector3 Right { get; set; }

        public Quaternion Rotation { get; set; }

        /// <summary>
        /// Needs an Animator on the same object, which the test adds first. A goal counts by its
        /// weight, so position and weight are set together.
        /// </summary>
        protected internal override void AnimationIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPositionWeight(HandGoal.LeftHand, 1f);
            a.SetIKPositionWeight(HandGoal.RightHand, 1f);
            a.SetIKRotationWeight(HandGoal.RightHand, 1f);
            a.SetIKPosition(HandGoal.LeftHand, Left);
            a.SetIKPosition(HandGoal.RightHand, Right);
            a.SetIKRotation(HandGoal.RightHand, Rotation);
        }
    }
}
