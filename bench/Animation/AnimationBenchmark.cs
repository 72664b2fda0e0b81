/*
 * Times one 1/60 s step of a crowd scene in two runtimes that differ only in whether the animation
 * system evaluates poses. Setup builds both through Scene, which fills them with figures from Rig
 * and Child, then steps them so that measuring starts on scenes already running. Each benchmark
 * method steps its own runtime, and the state carries over from one invocation to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KnifeOrbit.Platform.Animation;

namespace KnifeOrbit.Bench.Animation;

/// <summary>
/// 200 humanoid rigs on the shipped shooter controller, walking and aiming: one frame of the animation step
/// with state logic only, and with poses evaluated, both hands on IK goals and a look-at constraint each.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmark
{
    private const int Count = 200;

    private Runtime statesOnly = null!;
    private Runtime posed = null!;

    [GlobalSetup]
    public void Setup()
    {
        statesOnly = Scene(evaluatePoses: false);
        posed = Scene(evaluatePoses: true);
        // Half a simulated second passes in each runtime, which keeps first-frame work out of the
        // measured frames.
        for (var i = 0; i < 30; i++)
        {
            statesOnly.Frame(1 / 60f);
            posed.Frame(1 / 60f);
        }
    }

    [Benchmark(Baseline = true)]
    public void StatesOnly() => statesOnly.Frame(1 / 60f);

    [Benchmark]
    public void PosesAndIK() => posed.Frame(1 / 60f);

    private static Runtime Scene(bool evaluatePoses)
    {
        var library = new AnimationLibrary(Path.Combine(RepoRoot(), "content", "assets"));
        // Loaded once per runtime: all 200 animators of the scene are given this same controller
        // object.
        var controller = library.LoadController("animation/shooter.json");
        var runtime = new Runtime(new CodeSceneSource().Add("crowd", (rt, roots) =>
        {
            var target = new SceneObject(rt, "Target");
            target.Transform.Position = new Vector3(0, 1.5f, 30);
            roots.Add(target);
            for (var i = 0; i < Count; i++)
            {
                var root = Rig(rt, target);
                // Rows of 20, two units apart: i = 45 gives column 5 and row 2, so x = 10 and z =
                // 4.
                root.Transform.Position = new Vector3((i % 20) * 2f, 0, (i / 20) * 2f);
                var animator = root.GetComponent<Animator>()!;
                animator.Controller = controller;
                animator.SetFloat("VerticalMovement", -1f);
                roots.Add(root);
            }
        }));
        runtime.Install(new AnimationSystem { EvaluatePoses = evaluatePoses });
        runtime.LoadSceneNow(0);
        return runtime;
    }

    /// <summary>
    /// Offsets are relative to the parent, so heights add up: hips 1, spine 1.1, upper arm 1.65,
    /// forearm 1.35, hand 1.07. The root must carry an Animator, because Scene and HoldGun fetch it
    /// without a null check.
    /// </summary>
    private static SceneObject Rig(Runtime rt, SceneObject target)
    {
        var root = new SceneObject(rt, "Shooter");
        root.AddComponent<Animator>();
        var grip = root.AddComponent<HoldGun>();
        var hips = Child(rt, root, "Hips", new Vector3(0, 1, 0));
        var spine = Child(rt, hips, "Spine", new Vector3(0, 0.1f, 0));
        Child(rt, spine, "Head", new Vector3(0, 0.65f, 0));
        foreach (var (side, x) in new[] { ("Left", -0.3f), ("Right", 0.3f) })
        {
            var upper = Child(rt, spine, side + "UpperArm", new Vector3(x, 0.55f, 0));
            var fore = Child(rt, upper, side + "Forearm", new Vector3(0, -0.3f, 0));
            Child(rt, fore, side + "Hand", new Vector3(0, -0.28f, 0));
            var thigh = Child(rt, hips, side + "Thigh", new Vector3(x * 0.4f, -0.05f, 0));
            Child(rt, thigh, side + "Shin", new Vector3(0, -0.45f, 0));
        }

        // The gun hangs from the spine and the grips from the gun, so the hand goals move with
        // both. Both grips must be set here, since HoldGun reads them unchecked.
        var gun = Child(rt, spine, "Gun", new Vector3(0.1f, 0.45f, 0.4f));
        gun.AddComponent<LookAtConstraint>().AddSource(new ConstraintSource(target, 1f));
        grip.Left = Child(rt, gun, "LeftGrip", new Vector3(-0.05f, 0, 0.1f));
        grip.Right = Child(rt, gun, "RightGrip", new Vector3(0.05f, -0.05f, -0.1f));
        return root;
    }

    private static SceneObject Child(Runtime rt, SceneObject parent, string name, Vector3 position)
    {
        var o = new SceneObject(rt, name);
        // The parent comes first, so that LocalPosition is an offset in the parent's space.
        o.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        o.Transform.LocalPosition = position;
        return o;
    }

    private static string RepoRoot()
    {
        // Climbs from the build output until a folder holds content/assets; Parent is null above
        // the root directory, which ends the loop and leads to the throw.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (Directory.Exists(Path.Combine(d.FullName, "content", "assets")))
            {
                return d.FullName;
            }
        }

        throw new DirectoryNotFoundException("No content folder above the benchmark.");
    }

    public sealed class HoldGun : Component
    {
        public SceneObject Left { get; set; } = null!;

        public SceneObject Right { get; set; } = null!;

        /// <summary>
        /// Goals are read from the grips anew on each call, whatever the layer, so they follow the
        /// gun as it turns.
        /// </summary>
        protected internal override void AnimationIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPositionWeight(HandGoal.LeftHand, 1f);
            a.SetIKPositionWeight(HandGoal.RightHand, 1f);
            a.SetIKRotationWeight(HandGoal.LeftHand, 1f);
            a.SetIKRotationWeight(HandGoal.RightHand, 1f);
            a.SetIKPosition(HandGoal.LeftHand, Left.Transform.Position);
            a.SetIKPosition(HandGoal.RightHand, Right.Transform.Position);
            a.SetIKRotation(HandGoal.LeftHand, Left.Transform.Rotation);
            a.SetIKRotation(HandGoal.RightHand, Right.Transform.Rotation);
        }
    }
}
