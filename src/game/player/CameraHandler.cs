/*
 * Each frame puts the follow target under the ring, then scales the rig's follow offset by a
 * multiplier that eases towards a goal set by the ring's fill. The unscaled offset is read once
 * before the first frame and every later offset is computed from it, so the scaling never
 * compounds. A missing rig or target skips only its own step.
 */
using System.Numerics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Player;

/// <summary>
/// Keeps the camera rig's target under the ring at the player's ground height and backs the camera off as the
/// ring widens, easing towards the new distance and keeping the direction of the designer's offset.
/// </summary>
public sealed class CameraHandler : Component
{
    private const float EaseSharpness = 2f;

    [Setting]
    internal Vector2 camDistMultiplierBorders;

    [Setting]
    internal SceneObject? camFollowTarget;

    [Setting]
    internal KnivesRing? knivesRing;

    [Setting]
    internal CameraRig? vCam;

    private CameraRig? vCamTransposer;
    private Vector3 startOffset;
    private float currCamDistMultiplier;

    public float CurrentDistanceMultiplier => currCamDistMultiplier;

    protected override void BeforeFirstFrame()
    {
        vCamTransposer = vCam;
        if (Exists(vCamTransposer))
        {
            startOffset = vCamTransposer.FollowOffset;
        }

        currCamDistMultiplier = CalculateCamDistanceByRingRadius();
    }

    protected override void EveryFrame()
    {
        UpdateCamFollowTargetPosition();
        UpdateCamDistanceByKnivesRingRadius();
    }

    private float CalculateCamDistanceByRingRadius()
    {
        var low = camDistMultiplierBorders.X;
        if (!Exists(knivesRing))
        {
            return low;
        }

        // The fill is not clamped: with ring borders 2 and 4, a radius still at 0 gives -1, and
        // camera borders 1 and 2 then give 0, which the maximum below lifts back to 1. A fill
        // above 1 passes the upper border.
        var fill = knivesRing.CalculateCurrentRingRadiusFillPercent();
        var m = low + ((camDistMultiplierBorders.Y - low) * fill);
        return MathF.Max(low, m);
    }

    private void UpdateCamFollowTargetPosition()
    {
        if (!Exists(camFollowTarget) || !Exists(knivesRing))
        {
            return;
        }

        var ring = knivesRing.Transform.Position;
        camFollowTarget.Transform.Position = new Vector3(ring.X, PlayerController.groundHeight, ring.Z);
    }

    private void UpdateCamDistanceByKnivesRingRadius()
    {
        // Covers a share of the remaining gap, about 0.033 in a frame of 1/60 second.
        currCamDistMultiplier = MathUtil.Lerp(currCamDistMultiplier, CalculateCamDistanceByRingRadius(), EaseSharpness * Time.Delta);
        if (Exists(vCamTransposer))
        {
            vCamTransposer.FollowOffset = startOffset * currCamDistMultiplier;
        }
    }
}
