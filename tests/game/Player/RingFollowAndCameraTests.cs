/*
 * Checks how the ring follows and spins, and how the camera backs off as the ring grows. The
 * nested Rig wires a chain: KnivesRingMovement keeps the ring on the player, CameraHandler places
 * the camera target and scales FollowOffset by the ring's radius, and CameraRig puts the camera at
 * target plus offset. Tests write the radius or ground height directly, then step frames of a
 * chosen length, because the easing depends on frame time while the spin does not.
 */
using System.Numerics;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Rendering;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Player;

[Collection("Runtime")]
public sealed class RingFollowAndCameraTests
{
    /// <summary>
    /// The offset at a multiplier of 1. The handler scales the whole vector, so a multiplier of 2
    /// gives (0, 20, -16).
    /// </summary>
    private static readonly Vector3 StartOffset = new(0, 10, -8);

    private sealed class Rig
    {
        public Rig(float radius, bool reverse = false, float rotationSpeed = 0)
        {
            World = new TestWorld((rt, roots) =>
            {
                PlayerParts.Services(rt, roots);
                Player = PlayerParts.Make(rt, "Player");
                Player.Transform.Position = new Vector3(3, 2, 4);
                roots.Add(Player);
                Ring = new KnivesRing { maxKnivesCount = 10, ringRadiusBorders = new Vector2(1, 3) };
                Movement = new KnivesRingMovement
                {
                    followTarget = Player,
                    knivesRing = Ring,
                    rotationSpeed = rotationSpeed,
                    reverseDirection = reverse,
                };
                roots.Add(PlayerParts.Make(rt, "KnivesRing", Ring, Movement));
                Target = PlayerParts.Make(rt, "CameraTarget");
                roots.Add(Target);
                // With no damping the camera is in place within the same frame, which lets a test
                // compare its position after a single step.
                RigComponent = new CameraRig { Follow = Target, FollowOffset = StartOffset, Damping = 0 };
                roots.Add(PlayerParts.Make(rt, "Camera", new Camera(), RigComponent));
                // Radius borders 1 to 3 map onto multiplier borders 1 to 2, so each unit of radius
                // adds 0.5 to the multiplier.
                Handler = new CameraHandler
                {
                    camDistMultiplierBorders = new Vector2(1, 2),
                    camFollowTarget = Target,
                    knivesRing = Ring,
                    vCam = RigComponent,
                };
                roots.Add(PlayerParts.Make(rt, "CameraHandler", Handler));
            });
            // Written straight into the ring, so no knives are needed. It must be in place before
            // the first stepped frame, where the handler takes its starting multiplier without
            // easing.
            Ring.currentRingRadius = radius;
        }

        public TestWorld World { get; }

        public SceneObject Player { get; private set; } = null!;

        public KnivesRing Ring { get; private set; } = null!;

        public KnivesRingMovement Movement { get; private set; } = null!;

        public SceneObject Target { get; private set; } = null!;

        public CameraRig RigComponent { get; private set; } = null!;

        public CameraHandler Handler { get; private set; } = null!;

        public float Yaw
        {
            // Degrees about the vertical axis: 0 when the ring faces +Z, positive toward +X.
            get
            {
                var f = Ring.Transform.Forward;
                return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
            }
        }
    }

    /// <summary>
    /// The factor is 1 + (radius - 1) / 2. Radius 3.2 gives 2.1, so the upper border does not cap
    /// it, while radius 0 would give 0.5 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1.5f)]
    [InlineData(3.2f, 2.1f)]
    [InlineData(0f, 1f)]
    public void TheCameraFactor_FollowsTheRingsFill_NeverBelowTheLowerBorder_AndStartsThereWithoutEasing(float radius, float factor)
    {
        var rig = new Rig(radius);
        rig.World.Frames(1, 1f / 60f);

        Assert.Equal(factor, rig.Handler.CurrentDistanceMultiplier, 4);
        Checks.Close(StartOffset * factor, rig.RigComponent.FollowOffset);
    }

    [Fact]
    public void TheCameraEasesByTwiceTheFrameTime_AndJumpsWhenAFrameLastsASecond()
    {
        var rig = new Rig(1f);
        rig.World.Frames(1, 0.1f);
        rig.Ring.currentRingRadius = 3f;

        // The target is now 2 and the share is 2 * 0.1 = 0.2, so the multiplier goes from 1 to
        // 1.2. The one-second frame after it has a share above 1 and must land on 2 without
        // overshooting.
        rig.World.Frames(1, 0.1f);
        Assert.Equal(1.2f, rig.Handler.CurrentDistanceMultiplier, 4);
        rig.World.Frames(1, 1f);
        Assert.Equal(2f, rig.Handler.CurrentDistanceMultiplier, 4);
        Checks.Close(StartOffset * 2f, rig.RigComponent.FollowOffset);
    }

    [Fact]
    public void TheCameraTarget_SitsUnderTheRingAtTheGroundHeight_NotAtThePlayersHeight()
    {
        var rig = new Rig(1f);
        // Set after the rig is built and kept, since this scene has no PlayerController to
        // overwrite the static value.
        PlayerController.groundHeight = -0.75f;
        rig.World.Frames(1);

        Checks.Close(new Vector3(3, -0.75f, 4), rig.Target.Transform.Position);
        Checks.Close(new Vector3(3, 2, 4), rig.Ring.Transform.Position);
        // The rig places the camera at its target plus the scaled offset.
        Checks.Close(new Vector3(3, -0.75f, 4) + StartOffset, rig.RigComponent.Transform.Position);
    }

    [Fact]
    public void TheRingTurnsBySpeedOverCircumferencePerFrame_AndStandsStillWithoutARadius()
    {
        // 12.56 / (6.28 * 2) is 1 degree per frame, so three frames give 3 degrees whatever their
        // length.
        var rig = new Rig(2f, rotationSpeed: 12.56f);
        rig.World.Frames(3, 1f / 60f);
        Assert.Equal(3f, rig.Yaw, 3);

        // A zero radius means a zero circumference to divide by; the rotation must stay exactly at
        // identity, not become NaN.
        var still = new Rig(0f, rotationSpeed: 10f);
        still.World.Frames(3);
        Assert.Equal(Quaternion.Identity, still.Ring.Transform.Rotation);
    }

    [Fact]
    public void WithReverseDirection_TheSpinFlipsEveryFrame_AndTheRingOnlyWobbles()
    {
        var rig = new Rig(1f, reverse: true, rotationSpeed: 10f);
        var step = 10f / 6.28f;
        var yaws = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            rig.World.Frames(1);
            yaws.Add(rig.Yaw);
        }

        // The first yaw is already negative, so the direction flips before the turn is applied.
        // The second frame turns back to 0, and four frames make an even number of flips, which
        // leaves rotationSpeed at 10.
        Assert.Equal(-step, yaws[0], 3);
        Assert.Equal(0f, yaws[1], 3);
        Assert.Equal(-step, yaws[2], 3);
        Assert.Equal(0f, yaws[3], 3);
        Assert.Equal(10f, rig.Movement.rotationSpeed);
    }
}
